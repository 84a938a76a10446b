namespace App;

/// <summary>A command line that cannot be run; the message is shown on one line.</summary>
internal sealed class OptionException(string message) : Exception(message);
