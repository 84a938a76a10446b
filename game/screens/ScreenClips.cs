/*
 * Fills animators with named states whose clips are code: each clip gets the animated object and
 * the time t, and computes alpha, scale, angle or position from t alone. Progress turns time into
 * a 0 to 1 share and OutBack bends it into a springy landing. Pop, the common fade and scale,
 * serves several screens, while Result, Reward, NextButton and Hand add motions of their own.
 * Panels, stars and prizes are found by child name and skipped when absent, so renaming one in a
 * builder silently stops its motion.
 */
using System.Numerics;
using Game.Sound;

namespace Game.Screens;

/// <summary>The screens' authored animator states: pops, fades, count-ups, pulses and hints.</summary>
internal static class ScreenClips
{
    /// <summary>
    /// Runs from 0 at t = 0 to 1 at t = 1 but passes the goal on the way, peaking near 1.1 at about
    /// t = 0.58 before settling.
    /// </summary>
    public static float OutBack(float t)
    {
        const float c1 = 1.70158f, c3 = c1 + 1f;
        float u = t - 1f;
        return 1f + c3 * u * u * u + c1 * u * u;
    }

    /// <summary>
    /// A length of zero or less counts as finished, which avoids a division by zero. Negative times
    /// clamp to 0, and the delayed steps in Result rely on that to wait for their start.
    /// </summary>
    private static float Progress(float t, float length) => length <= 0f ? 1f : Math.Clamp(t / length, 0f, 1f);

    /// <summary>Fades the object's canvas group and scales its "Panel" child.</summary>
    public static AnimationClip Pop(string name, float length, float alphaFrom, float alphaTo, float scaleFrom, float scaleTo, bool overshoot = true) =>
        new AnimationClip(name).Code("", length, (o, t) =>
        {
            // Alpha follows k in a straight line; only the scale overshoots. A pop from 0.92 to 1
            // therefore peaks near 1.008.
            float k = Progress(t, length);
            if (o.GetComponent<CanvasGroup>() is { } group) group.Alpha = alphaFrom + (alphaTo - alphaFrom) * k;
            if (o.FindChild("Panel") is { } panel)
                panel.Transform.LocalScale = new Vector3(scaleFrom + (scaleTo - scaleFrom) * (overshoot ? OutBack(k) : k));
        });

    /// <summary>Holds the pose a screen rests in.</summary>
    public static AnimationClip Rest(string name) => Pop(name, 0.05f, 1f, 1f, 1f, 1f, overshoot: false);

    /// <summary>"Open" and "Close" of a screen's base animator.</summary>
    public static void Screen(Animator animator)
    {
        animator.AddState("Open", Pop("Open", 0.3f, 0f, 1f, 0.92f, 1f));
        animator.AddState("Close", Pop("Close", 0.18f, 1f, 0f, 1f, 0.96f, overshoot: false));
    }

    /// <summary>The start screen opens like the others but leaves at once, so its texts never
    /// fade across the game screen that opens under the first touch.</summary>
    public static void StartScreen(Animator animator)
    {
        animator.AddState("Open", Pop("Open", 0.3f, 0f, 1f, 0.92f, 1f));
        animator.AddState("Close", Pop("Close", 0.05f, 1f, 0f, 1f, 1f, overshoot: false));
    }

    /// <summary>The result's shows: the panel pops, 1 to 3 stars land and the coins count up.</summary>
    public static void Result(Animator animator, TinyResultScreen screen)
    {
        animator.AddState("None", Rest("None"));
        for (int stars = 1; stars <= 3; stars++)
        {
            // The clip runs after the loop has ended and a for variable is shared by its closures,
            // so without this copy each show would see stars = 4.
            int shown = stars;
            var coinTicks = new CoinTicks();
            // Gives 1.05, 1.2 and 1.35 seconds for 1, 2 and 3 stars. The last star lands 0.4
            // seconds before the end in each case.
            float length = 0.9f + 0.15f * stars;
            animator.AddState("Show" + stars, new AnimationClip("Show" + stars).Code("", length, (o, t) =>
            {
                float k = Progress(t, 0.35f);
                if (o.GetComponent<CanvasGroup>() is { } group) group.Alpha = k;
                if (o.FindChild("Panel") is { } panel)
                {
                    panel.Transform.LocalScale = new Vector3(0.8f + 0.2f * OutBack(k));
                    for (int i = 0; i < 3; i++)
                        if (panel.Find($"Card/Stars/Star{i}") is { } star)
                        {
                            // Star i waits 0.35 + 0.15 * i seconds, until the panel has popped,
                            // then grows for 0.3; star 2 moves from 0.65 to 0.95. Until its turn
                            // an earned star has scale 0, while unearned ones stay small at 0.55.
                            float s = i < shown ? OutBack(Progress(t - 0.35f - 0.15f * i, 0.3f)) : 0.55f;
                            star.Transform.LocalScale = new Vector3(s);
                            if (star.GetComponent<Image>() is { } img) img.Color = i < shown ? GamePalette.Sun : GamePalette.Well;
                        }
                }
                if (screen.MoneyText != null)
                {
                    // Counting starts at 0.3 seconds and ends 0.05 before the clip does, so the
                    // full sum is reached in time. It slows towards the end: at c = 0.5, a Money
                    // of 100 already shows 75.
                    float c = Progress(t - 0.3f, length - 0.35f);
                    int counted = (int)MathF.Round(screen.Money * (1f - (1f - c) * (1f - c)));
                    screen.MoneyText.Value = "+" + counted;
                    coinTicks.Shown(counted, screen.Money);
                }
            }));
        }
        animator.AddState("End", new AnimationClip("End").Code("", 0.45f, (o, t) =>
        {
            // Half a sine wave swells the reward to 1.25 midway and brings it back to 1.
            float k = Progress(t, 0.45f);
            if (o.FindChild("Panel")?.Find("Reward") is { } reward)
                reward.Transform.LocalScale = new Vector3(1f + 0.25f * MathF.Sin(k * MathF.PI));
        }));
        animator.AddState("Close", Pop("Close", 0.2f, 1f, 0f, 1f, 0.9f, overshoot: false));
    }

    /// <summary>A reward window's "Opening", "Ending" and "None".</summary>
    public static void Reward(Animator animator)
    {
        animator.AddState("None", Rest("None"));
        animator.AddState("Opening", new AnimationClip("Opening").Code("", 0.55f, (o, t) =>
        {
            float k = Progress(t, 0.4f);
            if (o.GetComponent<CanvasGroup>() is { } group) group.Alpha = Progress(t, 0.2f);
            if (o.FindChild("Panel") is { } panel)
            {
                panel.Transform.LocalScale = new Vector3(0.7f + 0.3f * OutBack(k));
                // The prize starts tilted by 20 degrees, swings about 2 degrees past upright
                // through the overshoot and settles at 0 after the panel has stopped growing.
                if (panel.Find("Prize") is { } prize) prize.Transform.LocalEulerAngles = new Vector3(0, 0, 20f * (1f - OutBack(Progress(t, 0.55f))));
            }
        }));
        animator.AddState("Ending", new AnimationClip("Ending").Code("", 0.35f, (o, t) =>
        {
            float k = Progress(t, 0.35f);
            if (o.GetComponent<CanvasGroup>() is { } group) group.Alpha = 1f - k;
            if (o.FindChild("Panel") is { } panel) panel.Transform.LocalScale = new Vector3(1f + 0.12f * k);
        }));
    }

    /// <summary>The next button's "Open": a pulse that says it can be pressed now.</summary>
    public static void NextButton(Animator animator)
    {
        // Sets the scale back to 1, also when a pulse was cut short.
        animator.AddState("Idle", new AnimationClip("Idle").Code("", 0.1f, static (o, _) => o.Transform.LocalScale = Vector3.One));
        animator.AddState("Open", new AnimationClip("Open").Code("", 0.4f, (o, t) =>
            o.Transform.LocalScale = new Vector3(1f + 0.14f * MathF.Sin(Progress(t, 0.4f) * MathF.PI))));
    }

    /// <summary>The hand's hints: a swipe across the bench and a tapping bob.</summary>
    public static void Hand(Animator animator)
    {
        animator.AddState("Hand_Move", new AnimationClip("Hand_Move") { Loop = true }.Code("Icon", 0.8f, (o, t) =>
        {
            // Only the positive half of the sine counts: the icon dips 12 units and shrinks to
            // 0.94 at 0.2 seconds, is back at 0.4 and rests until the loop restarts.
            float s = MathF.Sin(Progress(t, 0.8f) * MathF.Tau);
            ((RectTransform)o.Transform).AnchoredPosition = new Vector2(0, -12f * MathF.Max(0f, s));
            o.Transform.LocalScale = new Vector3(1f - 0.06f * MathF.Max(0f, s));
        }));
        animator.AddState("Hand_Swipe", new AnimationClip("Hand_Swipe") { Loop = true }.Code("Icon", 1.4f, (o, t) =>
        {
            // A full sine wave: 260 to the right at 0.35 seconds, 260 to the left at 1.05, and 0
            // at both ends, so the loop has no jump.
            float k = Progress(t, 1.4f);
            ((RectTransform)o.Transform).AnchoredPosition = new Vector2(260f * MathF.Sin(k * MathF.Tau), 0);
        }));
    }

    /// <summary>The rate-us popup's "Open" and "RateUs_Ending", whose end is announced by an event.</summary>
    public static void RateUs(Animator animator)
    {
        animator.AddState("Open", Pop("Open", 0.3f, 0f, 1f, 0.85f, 1f));
        // The event time equals the clip's length, so it falls where alpha reaches 0; change both
        // together.
        animator.AddState("RateUs_Ending", Pop("RateUs_Ending", 0.25f, 1f, 0f, 1f, 0.9f, overshoot: false)
            .Event(0.25f, "OnAnimEvent", AndroidRateUsPopup.EndEvent));
    }
}
