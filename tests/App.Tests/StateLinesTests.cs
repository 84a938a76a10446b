using System.Globalization;
using System.Numerics;
using App;
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Game.Flow;
using Game.Screens;

namespace App.Tests;

/// <summary>The state lines a script outside the game reads: one line per change, the screen
/// really shown, and buttons where a click in the window lands on them.</summary>
[Collection("Static state")]
public sealed class StateLinesTests() : GameTest("state-lines-", 5)
{
    [Fact]
    public void ALineIsPrintedOnlyWhenTheStateChangesAndNamesWhereToClick()
    {
        var host = Host;
        using (World.Current.Construct()) MainScene.Build();
        var lines = new List<string>();
        var printer = new SceneObject("StateLines").AddComponent<StateLinePrinter>();
        printer.SceneName = MainScene.Name;
        printer.Write = lines.Add;
        var ui = TinyUIController.Instance!;
        host.RunSeconds(3);
        var start = lines[^1];
        Assert.Contains(" screen=Start shown=1 stage=Fill level=1 ", start);
        Assert.Contains(" overlay=none ", start);

        int before = lines.Count;
        host.RunSeconds(2);
        Assert.Equal(before, lines.Count); // nothing changed, nothing printed

        // The printed position, from the window's top-left, lands on the play button.
        string at = start.Split(' ').Single(f => f.StartsWith("at=", StringComparison.Ordinal))[3..];
        var play = at.Split(';').Select(e => e.Split(':', ',')).Single(e => e[0] == "play");
        var click = new Vector2(float.Parse(play[1], CultureInfo.InvariantCulture), DeviceInfo.ScreenHeight - float.Parse(play[2], CultureInfo.InvariantCulture));
        var rect = ((Engine.UI.RectTransform)ui.StartScreen!.NextStepButton!.Transform).WorldRect;
        Assert.True(rect.Contains(click), $"{click} is not on the play button {rect}");

        host.Tap(click);
        host.RunSeconds(1);
        Assert.Contains(" screen=Game shown=1 stage=Fill ", lines[^1]);
        Assert.Contains("restart:", lines[^1]);

        // A screen recorded as showing but hidden reads shown=0, with none of its buttons.
        ui.GameScreen!.SceneObject.SetActive(false);
        host.Frame();
        Assert.Contains(" screen=Game shown=0 ", lines[^1]);
        Assert.DoesNotContain("restart:", lines[^1]);
    }
}
