using Engine;

namespace DevConsole;

/// <summary>The component of the console object: the overlay's canvas, switching button and panels.</summary>
public sealed class InGameConsoleView : Behaviour
{
}
