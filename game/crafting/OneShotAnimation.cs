namespace Game.Crafting;

/// <summary>The tools' shared pattern: play "Idle" once, wait out the frame and then the hold,
/// play "None" and wait out one more frame; a call while it runs does nothing. Stepped in the late
/// per-frame hook, after the animation step, so that playing a tool allocates nothing.</summary>
public abstract class OneShotAnimation : Behaviour
{
    private enum Phase
    {
        Idle,
        EndOfFirstFrame,
        Holding,
        EndOfLastFrame,
    }

    public Animator? Animator;

    protected bool playing;
    private Phase phase;
    private double holdUntil;

    public bool IsPlaying => playing;

    protected override void OnEnable()
    {
        Animator?.Play("None");
        playing = false;
        phase = Phase.Idle;
    }

    public void PlayAnimation()
    {
        if (playing) return;
        BeforeStart();
        playing = true;
        PlayIdle();
        phase = Phase.EndOfFirstFrame;
    }

    /// <summary>Runs when a new play starts.</summary>
    protected virtual void BeforeStart() { }

    /// <summary>The first step: plays "Idle" (and gives a pulse where the tool has one).</summary>
    protected virtual void PlayIdle() => Animator?.Play("Idle", 0, 0f);

    /// <summary>Seconds to hold after the first frame: the state's length unless the tool says otherwise.</summary>
    protected virtual float HoldSeconds() => Animator?.GetCurrentStateInfo(0).Length ?? 0f;

    protected virtual void OnFinished() { }

    protected override void LateUpdate()
    {
        switch (phase)
        {
            case Phase.EndOfFirstFrame:
                holdUntil = GameTime.TimeAsDouble + HoldSeconds();
                phase = Phase.Holding;
                break;
            case Phase.Holding when GameTime.TimeAsDouble >= holdUntil:
                Animator?.Play("None");
                phase = Phase.EndOfLastFrame;
                break;
            case Phase.EndOfLastFrame:
                playing = false;
                phase = Phase.Idle;
                OnFinished();
                break;
        }
    }
}
