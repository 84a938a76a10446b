using System.Globalization;
using System.Numerics;
using System.Text;
using Bot;
using Engine.Core;
using Engine.Platform;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Game.Screens;
using Services.Ads;

namespace App;

/// <summary>With --state-lines: one line on standard output whenever what a player could see or
/// do changes: the scene, the screen and whether it is really shown, the stage, the level, the
/// coins, the next button, an ad, dialog or popup on top, the broken pieces, the tool holder (to
/// a quarter unit), where the tool should go next, and where each button that can be pressed
/// now lies. Made for scripts that drive the window from outside; without the option nothing of
/// it is built.</summary>
/// <remarks>A line reads <c>state frame=F t=T scene=S screen=Game shown=1 stage=Fill level=1
/// coins=0 next=0 overlay=none broken=0 holder=X,Z aim=X,Z piece=X0,Z0,X1,Z1 ppu=P
/// at=name:x,y;...</c>: positions after <c>at=</c> are window pixels from the top-left corner;
/// <c>holder</c>, <c>aim</c> and <c>piece</c> are bench x and z; <c>ppu</c> is the finger travel
/// in pixels that moves the holder one unit (the holder moves a quarter of it per frame).</remarks>
public sealed class StateLinePrinter : Behaviour
{
    private static readonly (GameButton Button, string Name)[] Buttons =
    {
        (GameButton.Play, "play"), (GameButton.Next, "next"), (GameButton.Restart, "restart"), (GameButton.Shop, "shop"),
        (GameButton.Vibration, "vibration"), (GameButton.Color, "colour"), (GameButton.Collect, "collect"),
        (GameButton.Triple, "triple"), (GameButton.CollectReward, "reward"), (GameButton.DismissPopup, "later"),
        (GameButton.CloseShop, "shopclose"), (GameButton.ShopUnlockWithCoin, "shopbuy"), (GameButton.ShopTableTab, "shoptables"),
        (GameButton.ShopFillerTab, "shopfillers"), (GameButton.ShopSkin, "shopskin"),
    };

    private readonly StringBuilder line = new();
    private readonly List<Vector2> targets = new();
    private string previous = "";
    private (CraftTableState, int, int) aimKey = (CraftTableState.None, -1, -1);
    private Vector2? aim;

    /// <summary>The scene this printer belongs to.</summary>
    public string SceneName = "";

    /// <summary>Where the lines go; standard output unless a test sets it.</summary>
    public Action<string> Write = text => System.Console.Out.WriteLine(text);

    protected override void LateUpdate()
    {
        line.Clear();
        Describe(line);
        string state = line.ToString();
        if (state == previous) return;
        previous = state;
        Write(string.Create(CultureInfo.InvariantCulture, $"state frame={GameTime.FrameCount} t={GameTime.TimeAsDouble:0.00} {state}"));
    }

    private void Describe(StringBuilder s)
    {
        var ci = CultureInfo.InvariantCulture;
        s.Append("scene=").Append(SceneName);
        string overlay = AdBotControls.IsShowingConsentDialog ? "consent"
            : AdBotControls.IsShowingRewardedAd ? "rewarded"
            : AdBotControls.IsShowingAd ? "interstitial"
            : TinyUIController.Instance?.RateUsPopup is { SceneObject.ActiveInHierarchy: true } ? "popup"
            : "none";
        var level = LevelManager.Instance;
        var screens = GameScreens.Current;
        if (level != null)
        {
            var ui = TinyUIController.Instance;
            bool shown = ui?.CurrentScreen is { SceneObject.ActiveInHierarchy: true, IsClosing: false };
            bool next = screens is IButtonLocator l && l.ButtonPosition(GameButton.Next) != null;
            s.Append(" screen=").Append(screens.CurrentUIType)
                .Append(" shown=").Append(shown ? 1 : 0)
                .Append(" stage=").Append(InputController.CurrentState)
                .Append(" level=").Append(level.ImaginaryLevel)
                .Append(" coins=").Append(DataManager.CoinCount.ToString("0.##", ci))
                .Append(" next=").Append(next ? 1 : 0);
        }
        s.Append(" overlay=").Append(overlay);
        if (level != null && InputController.Instance is { } input)
        {
            var holder = input.BodyPosition;
            s.Append(" broken=").Append(input.BrokenPieceCount);
            s.Append(" holder=").Append(Quarter(holder.X).ToString("0.00", ci)).Append(',').Append(Quarter(holder.Z).ToString("0.00", ci));
            if (Aim(input) is { } a) s.Append(" aim=").Append(a.X.ToString("0.00", ci)).Append(',').Append(a.Y.ToString("0.00", ci));
            var (min, max) = BotRoutes.PieceBounds();
            s.Append(" piece=").Append(min.X.ToString("0.00", ci)).Append(',').Append(min.Y.ToString("0.00", ci))
                .Append(',').Append(max.X.ToString("0.00", ci)).Append(',').Append(max.Y.ToString("0.00", ci));
            s.Append(" ppu=").Append(ToolMovement.DensityFactor(DeviceInfo.Dpi).ToString("0.###", ci));
        }
        s.Append(" at=");
        int h = DeviceInfo.ScreenHeight;
        bool first = true;
        void Add(string name, Vector2? at)
        {
            if (at is not { } p) return;
            if (!first) s.Append(';');
            first = false;
            s.Append(name).Append(':').Append((int)MathF.Round(p.X)).Append(',').Append((int)MathF.Round(h - p.Y));
        }
        if (level != null && screens is IButtonLocator locator)
            foreach (var (button, name) in Buttons) Add(name, locator.ButtonPosition(button));
        Add("adclose", AdBotControls.CloseButtonTouchPosition);
        Add("accept", AdBotControls.ConsentTouchPosition(true));
        Add("decline", AdBotControls.ConsentTouchPosition(false));
    }

    private static float Quarter(float v) => MathF.Round(v * 4f) / 4f;

    /// <summary>Where the tool should go next: an unbroken piece while hammering, a bubble still
    /// on the piece while chipping; looked up again when the stage or its counts change.</summary>
    private Vector2? Aim(InputController input)
    {
        var stage = InputController.CurrentState;
        int inside = 0;
        foreach (var b in input.InsideBubbles)
            if (b.SceneObject.ActiveInHierarchy && b.InsideShape) inside++;
        var key = (stage, input.BrokenPieceCount, inside);
        // Nothing found yet (the table may still be setting up): look again now and then.
        if (key == aimKey && (aim != null || GameTime.FrameCount % 10 != 0)) return aim;
        aimKey = key;
        targets.Clear();
        if (stage == CraftTableState.Hammering) BotRoutes.UnbrokenPieces(targets, CraftTableScript.Instance?.CurrentBrokenTable);
        else if (stage == CraftTableState.Chipping) BotRoutes.InsideBubbles(targets, input, Vector2.Zero);
        aim = targets.Count > 0 ? targets[0] : null;
        return aim;
    }

    /// <summary>Puts a printer into every scene as it loads.</summary>
    public static void Attach(World world)
    {
        world.Scenes.Loaded += (scene, _) =>
            new SceneObject("StateLines").AddComponent<StateLinePrinter>().SceneName = scene.Name;
    }
}
