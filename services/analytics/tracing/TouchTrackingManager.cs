using Engine.Core;
using Engine.Input;

namespace Services.Analytics.Tracing;

/// <summary>Reports, every frame, a touch-down or touch-up of the last touch on the screen with the
/// number of touches. Touch tracing runs only while a scene carries one; a cancelled touch
/// reports nothing.</summary>
public sealed class TouchTrackingManager : Behaviour
{
    public static event Action<int>? TouchDownTracked;

    public static event Action<int>? TouchUpTracked;

    internal static void ResetStatics()
    {
        TouchDownTracked = null;
        TouchUpTracked = null;
    }

    protected override void Update()
    {
        var input = World.Current.Input;
        int count = input.TouchCount;
        if (count > 0 && input.GetTouch(count - 1).Phase == TouchPhase.Began) TouchDownTracked?.Invoke(count);
        if (count > 0 && input.GetTouch(count - 1).Phase == TouchPhase.Ended) TouchUpTracked?.Invoke(count);
    }
}
