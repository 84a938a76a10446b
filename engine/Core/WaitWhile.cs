/*
 * Stores the negated condition, so Routine tests it as it does WaitUntil: true ends the wait.
 */
namespace Engine.Core;

/// <summary>Waits while a condition holds.</summary>
public sealed class WaitWhile : Wait
{
    public WaitWhile(Func<bool> condition)
    {
        ArgumentNullException.ThrowIfNull(condition);
        Condition = () => !condition();
    }

    internal Func<bool> Condition { get; }
}
