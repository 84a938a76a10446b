using System.Collections;

namespace Game.Crafting;

/// <summary>The tools' shared pattern: play "Idle" once, wait, play "None"; a call while it runs
/// does nothing.</summary>
public abstract class OneShotAnimation : Behaviour
{
    public Animator? Animator;

    protected bool playing;

    public bool IsPlaying => playing;

    protected override void OnEnable()
    {
        Animator?.Play("None");
        playing = false;
    }

    public void PlayAnimation()
    {
        if (playing) return;
        BeforeRoutine();
        StartRoutine(AnimationRoutine());
    }

    /// <summary>Runs when a new play starts, before its routine.</summary>
    protected virtual void BeforeRoutine() { }

    /// <summary>Step 1: plays "Idle" (and gives a pulse where the tool has one).</summary>
    protected virtual void PlayIdle() => Animator?.Play("Idle", 0, 0f);

    /// <summary>The wait after the end of the frame: the state's length unless the tool says otherwise.</summary>
    protected virtual Wait HoldWait() => new WaitForSeconds(Animator?.GetCurrentStateInfo(0).Length ?? 0f);

    protected virtual void OnFinished() { }

    private IEnumerator AnimationRoutine()
    {
        playing = true;
        PlayIdle();
        yield return WaitForEndOfFrame.Instance;
        yield return HoldWait();
        Animator?.Play("None");
        yield return WaitForEndOfFrame.Instance;
        playing = false;
        OnFinished();
    }
}
