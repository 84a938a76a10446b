/*
 * Sends Escape and Ctrl+Q through a HeadlessHost and checks who acts on them. Handlers registered
 * with Capture.Back are asked from the highest order down; one that returns true ends the search,
 * one that returns false passes the key on. An open modal layer above them, a focused text field
 * or a handler that throws ends it too. PressKey prepares the key and the following Frame delivers
 * it, so the checks come after a frame.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace Engine.Tests.Core;

[Collection("Static state")]
public class BackKeyTests
{
    [Fact]
    public void BackGoesTopmostFirstAndTheLatestOfEqualOrdersFirst()
    {
        var host = new HeadlessHost();
        var calls = new List<string>();
        var back = host.World.Capture.Back;
        bool popupOpen = true;
        back.Add(SystemOrder.GameScreenBack, () => { calls.Add("shop"); return true; });
        back.Add(SystemOrder.GamePopupBack, () => { calls.Add("popup"); return popupOpen; });
        // Returns false, so it is asked first yet lets the key through to the popups.
        back.Add(SystemOrder.ConsoleLayer, () => { calls.Add("console"); return false; });
        // Has the same order as the popup above but was added later, so it is asked first.
        // Disposing the returned handle removes it again.
        var later = back.Add(SystemOrder.GamePopupBack, () => { calls.Add("later popup"); return true; });

        host.PressKey(Key.Escape);
        host.Frame();
        Assert.Equal(new[] { "console", "later popup" }, calls);

        calls.Clear();
        later.Dispose();
        popupOpen = false;
        host.PressKey(Key.Escape);
        host.Frame();
        Assert.Equal(new[] { "console", "popup", "shop" }, calls);

        calls.Clear();
        // Without a new press nobody is asked: a key press counts for one frame.
        host.Frame();
        Assert.Empty(calls);
    }

    [Fact]
    public void AModalLayerKeepsTheBackKeyFromWhatLiesBeneathIt()
    {
        var host = new HeadlessHost();
        var dialog = new ModalLayer { Open = true };
        host.World.Capture.Add(dialog, SystemOrder.ReviewDialogLayer);
        int shopCloses = 0;
        // Counts the call and, as the result is above 0, reports the key as handled.
        host.World.Capture.Back.Add(SystemOrder.GameScreenBack, () => ++shopCloses > 0);

        host.PressKey(Key.Escape);
        host.Frame();
        Assert.Equal(0, shopCloses);

        dialog.Open = false;
        host.PressKey(Key.Escape);
        host.Frame();
        Assert.Equal(1, shopCloses);
    }

    /// <summary>
    /// Claims no touches, so what holds back the key is IsModal alone, which follows Open.
    /// </summary>
    private sealed class ModalLayer : ITouchLayer
    {
        public bool Open;
        public bool IsModal => Open;
        public TouchClaim Claim(Vector2 position) => TouchClaim.None;
        public void OnTouch(in Touch touch) { }
    }

    [Fact]
    public void AFailingHandlerIsLoggedAndNothingBeneathCloses()
    {
        var host = new HeadlessHost();
        bool shopClosed = false;
        // The assignment's value is true, so this handler would both record the call and claim the
        // key.
        host.World.Capture.Back.Add(SystemOrder.GameScreenBack, () => shopClosed = true);
        host.World.Capture.Back.Add(SystemOrder.GamePopupBack, () => throw new InvalidOperationException("popup failed"));
        var logged = new List<string>();
        LogMessageHandler handler = (m, _, t) => { if (t == LogType.Exception) logged.Add(m); };
        AppLog.MessageLogged += handler;
        try
        {
            host.PressKey(Key.Escape);
            host.Frame();
        }
        finally { AppLog.MessageLogged -= handler; }
        // A throw must not count as a pass: the key would fall through and close the shop beneath
        // a popup that is still open.
        Assert.False(shopClosed);
        Assert.Contains(logged, m => m.Contains("popup failed", StringComparison.Ordinal));
    }

    [Fact]
    public void AFocusedTextFieldTakesEscapeForItselfAndCancelsItsEdit()
    {
        var host = new HeadlessHost();
        var canvas = Ui.Create("canvas").SceneObject.AddComponent<Canvas>();
        var bg = Ui.CreateImage("field", (RectTransform)canvas.Transform, null, Color.White);
        bg.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 200), new Vector2(300, 40));
        var field = bg.SceneObject.AddComponent<InputField>();
        var text = Ui.CreateText("text", bg.RectTransform, "", 20, Color.Black, TextAnchor.MiddleLeft);
        text.RectTransform.Stretch();
        field.TextComponent = text;
        field.Value = "before";
        bool panelHidden = false;
        host.World.Capture.Back.Add(SystemOrder.ConsoleLayer, () => panelHidden = true);
        host.Frame();
        // The field covers x 100 to 400 and y 200 to 240, so this tap lands inside and gives it
        // the focus.
        host.Tap(new Vector2(200, 220));
        host.TypeText("x");
        host.Frame();
        Assert.True(field.IsFocused);
        Assert.Equal("beforex", field.Value);

        host.PressKey(Key.Escape);
        host.Frame();
        Assert.False(field.IsFocused);
        // The first Escape restores the value from before the edit and is used up by the field;
        // the second finds no focus and reaches the panel.
        Assert.Equal("before", field.Value);
        Assert.False(panelHidden);

        host.PressKey(Key.Escape);
        host.Frame();
        Assert.True(panelHidden);
    }

    [Theory]
    [InlineData(Key.Q, KeyModifiers.Control, true)]
    [InlineData(Key.Q, KeyModifiers.Control | KeyModifiers.Shift, true)]
    [InlineData(Key.Q, KeyModifiers.None, false)]
    [InlineData(Key.Escape, KeyModifiers.Control, false)]
    public void ControlQQuits(Key key, KeyModifiers modifiers, bool quits)
    {
        // QuitRequested is static and would carry over between tests, hence the reset both before
        // and after.
        Statics.ResetAll();
        try
        {
            var host = new HeadlessHost();
            host.PressKey(key, modifiers);
            host.Frame();
            Assert.Equal(quits, Application.QuitRequested);
            host.RunFrames(5);
            // The quitting frame itself counts, and RunFrames then adds none; without a quit the
            // count is 1 + 5 = 6.
            Assert.Equal(quits ? 1 : 6, host.World.FrameCount);
        }
        finally { Statics.ResetAll(); }
    }
}
