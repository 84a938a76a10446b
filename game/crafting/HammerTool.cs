
/*
 * Restarts the "Idle" state from its first frame and gives OneShotAnimation a hold of 0.1 seconds
 * for the blow.
 */
namespace Game.Crafting;

/// <summary>The hammer and its blow.</summary>
public sealed class HammerTool : OneShotAnimation
{
    public const float BlowHold = 0.1f;

    protected override void Awake() => Animator ??= GetComponentInChildren<Animator>(includeInactive: true);

    protected override void PlayIdle() => Animator?.Play("Idle", -1, 0f);

    protected override float HoldSeconds() => BlowHold;
}
