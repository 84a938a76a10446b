namespace Engine.Core;

/// <summary>Waits a number of seconds of game time (the scaled clock). Never over in the
/// frame in which it is reached, even for zero.</summary>
public sealed class WaitForSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}
