/*
 * Exercises touch capture: which layer receives a touch, and what the button and the game see of
 * it. ButtonBeneath builds a scene with a click counter and a GameTouches recorder, each test adds
 * layers to World.Capture at a SystemOrder position, and the host then plays input frame by frame.
 * Assertions compare the phase lists kept by OverlayProbe and GameTouches with the click count, so
 * a touch that goes to the wrong receiver shows up on both sides. Input must be followed by a
 * frame before its effect can be read.
 */
namespace Engine.Tests.UI;

using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Events;
using Engine.UI.Widgets;

/// <summary>An overlay for the capture stage: modal while open, or claiming touches that begin in
/// its rectangle; it writes down the phases it is given and closes on the release it chooses.</summary>
internal sealed class OverlayProbe(UiRect? claims = null, TouchClaim claim = TouchClaim.Own) : ITouchLayer
{
    public readonly List<TouchPhase> Seen = new();
    public bool Open;
    public bool CloseOnRelease = true;

    /// <summary>
    /// Modality follows Open directly, so a test or OnTouch can change it in the middle of a touch.
    /// </summary>
    public bool IsModal => Open;

    /// <summary>
    /// Without a rectangle the pattern fails and the answer is None, so such a probe can take
    /// touches only by being modal.
    /// </summary>
    public TouchClaim Claim(Vector2 position) => claims is { } r && r.Contains(position) ? claim : TouchClaim.None;

    public void OnTouch(in Touch touch)
    {
        Seen.Add(touch.Phase);
        // Closing happens while the releasing touch is still being delivered, which is the moment
        // when that release could leak to whatever lies beneath.
        if (touch.Phase == TouchPhase.Ended && CloseOnRelease) Open = false;
    }
}

/// <summary>Writes down the touches that reach the game's per-frame hooks.</summary>
internal sealed class GameTouches : Behaviour
{
    public readonly List<TouchPhase> Seen = new();

    protected override void Update()
    {
        // Reads the input as gameplay code does, so touches held back by a layer are missing from
        // Seen.
        foreach (var t in Input.Touches) Seen.Add(t.Phase);
    }
}

/// <summary>
/// xUnit does not run classes of one collection in parallel with each other; these tests share
/// statics such as EventSystem.Current and AppLog.MessageLogged.
/// </summary>
[Collection("Static state")]
public class CaptureTests
{
    private static readonly Vector2 OnButton = new(150, 150);

    private static (UiFixture F, List<int> Clicks, GameTouches Game) ButtonBeneath()
    {
        var f = new UiFixture();
        var button = f.Button("Play", null, new Vector2(100, 100), new Vector2(100, 100));
        var clicks = new List<int>();
        button.OnClick.AddListener(() => clicks.Add(1));
        var game = new SceneObject("game").AddComponent<GameTouches>();
        // One frame runs before any touch so that the new objects have been through an update when
        // the test starts.
        f.Host.Frame();
        return (f, clicks, game);
    }

    [Fact]
    public void TheTapThatClosesAModalLayerPressesNothingBeneathIt()
    {
        var (f, clicks, game) = ButtonBeneath();
        var overlay = new OverlayProbe { Open = true };
        f.Host.World.Capture.Add(overlay, SystemOrder.ReviewDialogLayer);

        // A tap spans three phases, Began, Stationary and Ended, which is why counts elsewhere in
        // this class go up in threes.
        f.Host.Tap(OnButton);
        f.Host.RunFrames(3);

        Assert.False(overlay.Open);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Stationary, TouchPhase.Ended }, overlay.Seen);
        Assert.Empty(clicks);
        Assert.Empty(game.Seen);
        Assert.Null(EventSystem.Current.CurrentInputModule.GetPointerData(0));

        // The same tap now clicks, so the empty list above came from the overlay and not from a
        // button that could not be hit.
        f.Host.Tap(OnButton);
        Assert.Single(clicks);
    }

    [Fact]
    public void AFingerDownWhenALayerOpensEndsCancelledForTheGameAndClicksNothing()
    {
        var (f, clicks, game) = ButtonBeneath();
        var overlay = new OverlayProbe();
        f.Host.World.Capture.Add(overlay, SystemOrder.AdViewsLayer);
        f.Host.Press(OnButton);
        f.Host.Frame();
        // Opened only after the game has seen Began. The next frame must end that touch for the
        // game as Canceled, and the overlay gets nothing because the touch did not begin with it.
        overlay.Open = true;
        f.Host.MoveTo(OnButton + new Vector2(2, 0));
        f.Host.Frame();
        // The finger returns to the button before the release, so only the cancellation can
        // prevent the click.
        f.Host.MoveTo(OnButton);
        f.Host.Frame();
        f.Host.Release();
        f.Host.Frame();

        Assert.Empty(clicks);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Canceled }, game.Seen);
        Assert.Empty(overlay.Seen);
        // Still open although CloseOnRelease is true: the probe closes on an Ended, and none was
        // delivered to it.
        Assert.True(overlay.Open);
    }

    [Fact]
    public void TheTopmostModalLayerTakesTheTouchAndALayerThatClaimsOnlyItsRectangleLetsTheRestThrough()
    {
        var (f, clicks, game) = ButtonBeneath();
        // The point (270, 30) lies in this rectangle, while OnButton at height 150 is above it and
        // passes through.
        var banner = new OverlayProbe(new UiRect(0, 0, 540, 60));
        // Staying open after a release leaves it to the test to decide when each modal layer goes
        // away.
        var dialog = new OverlayProbe { CloseOnRelease = false };
        var ad = new OverlayProbe { CloseOnRelease = false };
        var capture = f.Host.World.Capture;
        capture.Add(banner, SystemOrder.AdBannerLayer);
        capture.Add(dialog, SystemOrder.ReviewDialogLayer);
        capture.Add(ad, SystemOrder.AdViewsLayer);

        f.Host.Tap(new Vector2(270, 30));
        Assert.Equal(3, banner.Seen.Count);
        Assert.Empty(game.Seen);

        f.Host.Tap(OnButton);
        Assert.Single(clicks);

        // Both modal layers are open over the banner. The ad is topmost, so the dialog stays empty
        // and the banner keeps its earlier three phases.
        dialog.Open = true;
        ad.Open = true;
        f.Host.Tap(new Vector2(270, 30));
        Assert.Equal(3, ad.Seen.Count);
        Assert.Empty(dialog.Seen);
        Assert.Equal(3, banner.Seen.Count);
        Assert.Same(ad, capture.ModalLayer);

        ad.Open = false;
        f.Host.Tap(OnButton);
        Assert.Equal(3, dialog.Seen.Count);
        Assert.Single(clicks);
        // These three phases come from the one tap on the button made while no layer was modal.
        Assert.Equal(3, game.Seen.Count);
    }

    [Fact]
    public void ACanvasLayerGetsItsClicksThroughTheInterfaceButTheGameNeverSeesThem()
    {
        var (f, clicks, game) = ButtonBeneath();
        var consoleCanvas = Ui.Create("console").SceneObject.AddComponent<Canvas>();
        consoleCanvas.SortingOrder = 32766;
        var switching = Ui.CreateImage("switch", (RectTransform)consoleCanvas.Transform, null, Color.White);
        // The switch covers 400 to 480 across and 800 to 880 up, so (440, 840) is its centre and
        // OnButton is well outside.
        switching.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(400, 800), new Vector2(80, 80));
        var switchButton = switching.SceneObject.AddComponent<Button>();
        int switched = 0;
        switchButton.OnClick.AddListener(() => switched++);
        f.Host.World.Capture.Add(new CanvasLayer(consoleCanvas.SceneObject), SystemOrder.ConsoleLayer);
        f.Host.Frame();

        f.Host.Tap(new Vector2(440, 840));
        Assert.Equal(1, switched);
        Assert.Empty(game.Seen);

        // A tap beside the switch hits nothing on the console canvas, so it reaches both the
        // button and the game.
        f.Host.Tap(OnButton);
        Assert.Single(clicks);
        Assert.Equal(3, game.Seen.Count);

        // An inactive canvas claims nothing: the same point no longer switches, and the game's
        // count goes from 3 to 6.
        consoleCanvas.SceneObject.SetActive(false);
        f.Host.Tap(new Vector2(440, 840));
        Assert.Equal(1, switched);
        Assert.Equal(6, game.Seen.Count);
    }

    [Fact]
    public void AFingerThatEndsAndBeginsAgainInOneFrameIsANewTouchWithItsOwnOwner()
    {
        var (f, _, game) = ButtonBeneath();
        var banner = new OverlayProbe(new UiRect(0, 0, 540, 60));
        f.Host.World.Capture.Add(banner, SystemOrder.AdBannerLayer);
        var input = f.Host.World.Input;
        input.Next.Touches.Add(new Touch(0, OnButton, Vector2.Zero, TouchPhase.Began));
        f.Host.Frame();
        // Both touches carry id 0 in one frame. Ownership has to be decided again at the second
        // Began, or the banner's touch would stay with the game.
        input.Next.Touches.Add(new Touch(0, OnButton, Vector2.Zero, TouchPhase.Ended));
        input.Next.Touches.Add(new Touch(0, new Vector2(270, 30), Vector2.Zero, TouchPhase.Began));
        f.Host.Frame();
        input.Next.Touches.Add(new Touch(0, new Vector2(280, 30), new Vector2(10, 0), TouchPhase.Moved));
        f.Host.Frame();

        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Ended }, game.Seen);
        Assert.Equal(new[] { TouchPhase.Began, TouchPhase.Moved }, banner.Seen);
    }

    [Fact]
    public void WhileALayerIsModalTheWheelScrollsNothingBeneath()
    {
        var f = new UiFixture();
        var list = f.Panel("List", null, new Vector2(0, 0), new Vector2(540, 960));
        var probe = list.SceneObject.AddComponent<DragProbe>();
        var overlay = new OverlayProbe { Open = true };
        f.Host.World.Capture.Add(overlay, SystemOrder.GamesServiceLayer);
        // The pointer is placed over the list, so that only the modal overlay can keep the wheel
        // from it.
        f.Host.World.Input.Next.PointerPosition = new Vector2(200, 200);
        f.Host.World.Input.Next.Scroll = new Vector2(0, -1);
        f.Host.Frame();
        Assert.Empty(probe.Log);

        overlay.Open = false;
        f.Host.World.Input.Next.PointerPosition = new Vector2(200, 200);
        f.Host.World.Input.Next.Scroll = new Vector2(0, -1);
        f.Host.Frame();
        Assert.Equal(new[] { "scroll" }, probe.Log);
    }

    [Fact]
    public void AFailingLayerIsLoggedAndTheTouchGoesOn()
    {
        var (f, clicks, _) = ButtonBeneath();
        var logged = new List<string>();
        // Only exceptions are collected; other messages logged during the tap are ignored.
        LogMessageHandler handler = (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        f.Host.World.Capture.Add(new ThrowingLayer(), SystemOrder.AdBannerLayer);
        AppLog.MessageLogged += handler;
        try
        {
            // The layer throws when asked for its claim, yet the tap must still arrive at the
            // button as a click.
            f.Host.Tap(OnButton);
        }
        finally { AppLog.MessageLogged -= handler; }
        Assert.Single(clicks);
        Assert.Contains(logged, m => m.Contains("probe", StringComparison.Ordinal));
    }

    private sealed class ThrowingLayer : ITouchLayer
    {
        /// <summary>
        /// Not modal, so the layer has to be asked for its claim, and that is where it fails.
        /// </summary>
        public bool IsModal => false;
        public TouchClaim Claim(Vector2 position) => throw new InvalidOperationException("probe");
        public void OnTouch(in Touch touch) { }
    }
}
