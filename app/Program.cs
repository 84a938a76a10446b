/*
 * Starts the program and returns its exit code. A first argument of "events" goes to
 * EventsCommand; otherwise AppOptions parses the arguments and GameRunner runs the game, with 2
 * returned for a bad command line.
 */
using System.Globalization;
using Engine.Platform;

namespace App;

internal static class Program
{
    private static int Main(string[] args)
    {
        // Set before any parsing or printing; the two defaults carry the invariant culture to
        // threads started later.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.DefaultThreadCurrentUICulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentUICulture = CultureInfo.InvariantCulture;

        if (args.Length > 0 && args[0] == Commands.EventsCommand.Name)
            return Commands.EventsCommand.Run(args[1..], System.Console.Out, System.Console.Error);

        AppOptions options;
        try
        {
            options = AppOptions.Parse(args);
        }
        catch (OptionException ex)
        {
            System.Console.Error.WriteLine($"gleam-bench: {ex.Message}");
            return 2;
        }
        if (options.Help)
        {
            System.Console.WriteLine(AppOptions.HelpText());
            return 0;
        }
        return new GameRunner(options).Run();
    }
}
