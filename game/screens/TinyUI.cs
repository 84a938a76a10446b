using System.Collections;
using Engine.Animation;

namespace Game.Screens;

/// <summary>The base of every screen: its opening and closing animations and its closed
/// notification. A screen's routines run on the screen, so hiding it stops them.</summary>
public class TinyUI : Behaviour
{
    private Action? closed;
    private Routine? closing;

    /// <summary>The screen's own animator, found when the screen is created.</summary>
    public Animator? Animator;

    public event Action Closed
    {
        add => closed += value;
        remove => closed -= value;
    }

    protected override void Awake() => Animator ??= GetComponent<Animator>();

    protected override void OnEnable()
    {
        if (Animator is { Enabled: true }) Animator.Play("Open", 0, 0f);
    }

    protected override void OnDisable() { }

    /// <summary>The screen is still showing its closing and will hide itself when it ends.</summary>
    public bool IsClosing => closing is { IsFinished: false } && SceneObject.ActiveSelf;

    /// <summary>Plays "Close", then hides the screen and raises <see cref="Closed"/>.</summary>
    public virtual void CloseScreen()
    {
        if (Animator is { Enabled: true }) BeginClosing(AnimationController(Animator, "Close", HideAndFireClosed));
        else HideAndFireClosed();
    }

    /// <summary>Runs a closing that ends by hiding the screen, remembered so that opening the
    /// screen again before it ends can cancel it.</summary>
    protected void BeginClosing(IEnumerator routine) => closing = StartRoutine(routine);

    /// <summary>Drops a closing still under way: the screen hides at once, without raising
    /// <see cref="Closed"/> and without what the closing would have done at its end, so that
    /// showing it again opens it afresh. False when no closing was under way.</summary>
    public bool CancelClosing()
    {
        if (!IsClosing) return false;
        closing = null;
        SceneObject.SetActive(false);
        return true;
    }

    private void HideAndFireClosed()
    {
        SceneObject.SetActive(false);
        FireClosed();
    }

    public void FireClosed() => closed?.Invoke();

    /// <summary>Plays <paramref name="state"/> from its start, waits until the end of the frame and
    /// then for the state's length, then runs <paramref name="action"/>.</summary>
    public static IEnumerator AnimationController(Animator animator, string state, Action? action = null)
    {
        animator.Play(state, 0, 0f);
        yield return WaitForEndOfFrame.Instance;
        yield return new WaitForSeconds(animator.GetCurrentStateInfo(0).Length);
        action?.Invoke();
    }
}
