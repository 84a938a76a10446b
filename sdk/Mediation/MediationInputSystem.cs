using Engine.Core;

namespace Sdk.Mediation;

/// <summary>Runs the stand-ins' timers before the capture stage, so that a view they open or
/// close this frame decides who has this frame's touches.</summary>
internal sealed class MediationInputSystem : WorldSystem
{
    public readonly List<MediationSdk> Sdks = new();

    public override int InputOrder => SystemOrder.OverlayTimers;

    protected override void PointerEvents()
    {
        double now = GameTime.RealTimeAsDouble;
        foreach (var sdk in Sdks.ToArray()) sdk.RunDue(now);
    }
}
