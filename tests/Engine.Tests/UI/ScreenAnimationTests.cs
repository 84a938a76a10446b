/*
 * Plays tweens and animator clips on interface objects under a headless host and reads the
 * animated properties between steps of run time. The host is built before the objects, and only
 * its frames move time on, so a value read straight after starting a tween is still the old one.
 */
using System.Numerics;
using Engine.Animation;
using Engine.Hosting;
using Engine.Tweening;
using Engine.UI;
using Engine.UI.Animation;

namespace Engine.Tests.UI;

public class ScreenAnimationTests
{
    [Fact]
    public void Tweens_move_the_anchored_position_and_fade_groups_and_graphics()
    {
        var host = new HeadlessHost();
        var panel = Ui.Create("panel");
        var group = panel.SceneObject.AddComponent<CanvasGroup>();
        var image = panel.SceneObject.AddComponent<Image>();
        group.Alpha = 0;
        panel.TweenAnchoredPosition(new Vector2(0, 200), 0.5f);
        group.TweenFade(1, 0.5f);
        image.TweenFade(0.25f, 0.5f);
        host.RunSeconds(0.25);
        // Halfway through, a linear tween would stand at 100; the wide bounds ask only that it is
        // under way, whatever its easing.
        Assert.InRange(panel.AnchoredPosition.Y, 20, 190);
        Assert.InRange(group.Alpha, 0.05f, 0.95f);
        host.RunSeconds(0.3);
        // 0.25 + 0.3 s passes the 0.5 s duration, so the end value must be hit exactly.
        Assert.Equal(new Vector2(0, 200), panel.AnchoredPosition);
        Assert.Equal(1f, group.Alpha);
        Assert.Equal(0.25f, image.Color.A, 3);
        Assert.Equal(1f, image.Color.R);
    }

    [Fact]
    public void An_animator_plays_a_screen_opening_and_closing()
    {
        var host = new HeadlessHost();
        var screen = Ui.Create("screen");
        var group = screen.SceneObject.AddComponent<CanvasGroup>();
        var animator = screen.SceneObject.AddComponent<Animator>();
        animator.AddState("Open", UiClips.ScreenOpen());
        animator.AddState("Close", UiClips.ScreenClose());
        animator.Play("Open");
        host.Frame();
        Assert.True(group.Alpha < 0.5f);
        Assert.True(screen.LocalScale.X < 1f);
        host.RunSeconds(0.4);
        Assert.Equal(1f, group.Alpha, 3);
        Assert.Equal(1f, screen.LocalScale.X, 3);
        animator.Play("Close");
        host.RunSeconds(0.3);
        Assert.Equal(0f, group.Alpha, 3);
    }
}
