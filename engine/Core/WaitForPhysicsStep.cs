namespace Engine.Core;

/// <summary>Waits for the next fixed physics step.</summary>
public sealed class WaitForPhysicsStep : Wait
{
    public static readonly WaitForPhysicsStep Instance = new();
}
