namespace Engine.Core;

/// <summary>Waits a number of seconds of real time; tested at once, then once a frame.</summary>
public sealed class WaitForRealSeconds(float seconds) : Wait
{
    public float Seconds { get; } = seconds;
}
