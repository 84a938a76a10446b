using System.Globalization;
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Game.Crafting;
using Game.Data;
using Game.Flow;
using Services.Ads;

namespace Bot;

/// <summary>Plays the game through scripted touches, as a person would: answers the consent
/// dialog, presses play, visits the shop (buys or selects a skin on both menus), picks a colour
/// and flips vibration at the start of each level, fills the mould, holds the trowel, hammers the
/// pieces, chips and sponges, presses next, collects coins and rewards. Stops after a number of
/// completed levels and prints one JSON line of figures.</summary>
public sealed class AutoPlayer : Behaviour
{
    /// <summary>Holder movement per frame the bot aims for, in world units.</summary>
    private const float StepPerFrame = 0.14f;
    private const float Reached = 0.05f;
    private const float Margin = 60f;
    private const int ScreenPause = 12;

    private BotFinger finger = null!;
    private readonly List<Vector2> waypoints = new();
    private readonly Dictionary<(int Level, int Parity), Vector2[]> rasters = new();
    private int waypointIndex;
    private CraftTableState plannedFor = CraftTableState.None;
    private int plannedPass;
    private int waitFrames;
    private int startImaginary;
    private int shownLevel;
    private double mainSceneStart;
    private bool askedTriple;
    private bool tapping;
    private readonly Queue<(GameButton Button, int MaxWait)> errands = new();
    private int errandsLevel = -1;
    private int errandWait;
    private RandomTouches? randomTouches;
    private LockupWatch? lockups;
    private int randomPause;
    private int exceptions;

    /// <summary>Levels to complete before the bot stops; 0 plays on for ever.</summary>
    public int LevelTarget;

    /// <summary>Random touches to mix into the play (0 for none); the run then ends when they are made.</summary>
    public int RandomTouchCount;

    /// <summary>Seed of the random touches.</summary>
    public int RandomSeed;

    /// <summary>Writes the closing line; standard output unless a test sets it.</summary>
    public Action<string> Report = line => System.Console.WriteLine(line);

    /// <summary>How long the main scene took to come up, reported with the figures when known
    /// (the application measures it; tests and benchmarks leave it unknown).</summary>
    public Func<double?> MainSceneSeconds = () => null;

    /// <summary>Ends the application once the levels are done (the command line); tests keep it running.</summary>
    public bool QuitWhenDone = true;

    /// <summary>Levels completed since the bot started, counted at each level start (the saved
    /// level number is read then, not every frame).</summary>
    public int LevelsCompleted => shownLevel - startImaginary;

    public bool Finished { get; private set; }

    protected override void Awake()
    {
        finger = new BotFinger(World.Current);
        mainSceneStart = GameTime.RealTimeAsDouble;
        startImaginary = LevelManager.Instance?.ImaginaryLevel ?? 1;
        shownLevel = startImaginary;
    }

    protected override void OnEnable()
    {
        LevelManager.onLevelStarted += CountLevel;
        AppLog.MessageLogged += CountException;
    }

    protected override void OnDisable()
    {
        LevelManager.onLevelStarted -= CountLevel;
        AppLog.MessageLogged -= CountException;
    }

    private void CountException(string message, string stackTrace, LogType type)
    {
        if (type is LogType.Exception or LogType.Assert) Interlocked.Increment(ref exceptions);
    }

    /// <summary>Random touches made so far, lock-ups met and exceptions logged.</summary>
    public (int Touches, int Lockups, int Exceptions) Trouble => (randomTouches?.Made ?? 0, lockups?.Lockups ?? 0, Volatile.Read(ref exceptions));

    private void CountLevel()
    {
        shownLevel = LevelManager.Instance?.ImaginaryLevel ?? shownLevel;
        plannedFor = CraftTableState.None;
    }

    protected override void Update()
    {
        if (Finished) return;
        if (LevelTarget > 0 && LevelsCompleted >= LevelTarget)
        {
            Finish();
            return;
        }
        if (RandomTouchCount > 0 && LevelManager.Instance != null && RandomTurn()) return;
        if (tapping)
        {
            finger.Release();
            tapping = false;
            return;
        }
        if (waitFrames > 0)
        {
            waitFrames--;
            return;
        }
        if (AdBotControls.IsShowingConsentDialog)
        {
            AnswerConsent();
            return;
        }
        if (AdBotControls.IsShowingAd)
        {
            CloseAd();
            return;
        }
        // Outside the main scene (the start-up scene) there is only the consent dialog to answer.
        if (LevelManager.Instance == null) return;
        var current = GameScreens.Current;
        if (IsAvailable(GameButton.DismissPopup, current))
        {
            Press(GameButton.DismissPopup, current);
            return;
        }
        var ui = current.CurrentUIType;
        if (ui is TinyUIType.Color or TinyUIType.Theme)
        {
            Press(GameButton.CollectReward, current);
            return;
        }
        if (ui == TinyUIType.Result)
        {
            // Every second level the bot takes the triple reward when a video is ready.
            bool triple = LevelsCompleted % 2 == 1 && !askedTriple && WG_AdUtility.HasRewardedVideo();
            if (triple) askedTriple = true;
            Press(triple ? GameButton.Triple : GameButton.Collect, current);
            return;
        }
        askedTriple = false;
        if (ui == TinyUIType.Start)
        {
            if (IsAvailable(GameButton.Play, current)) Press(GameButton.Play, current);
            return;
        }
        if (RunErrands(current)) return;
        // A person wipes the whole piece before moving on, though the first wipe already lights next.
        bool wiping = InputController.CurrentState == CraftTableState.Sponge && !(plannedFor == CraftTableState.Sponge && waypointIndex >= waypoints.Count);
        if (!wiping && IsAvailable(GameButton.Next, current))
        {
            if (finger.IsDown)
            {
                finger.Release();
                return;
            }
            Press(GameButton.Next, current);
            return;
        }
        Play(InputController.CurrentState);
    }

    private static bool IsAvailable(GameButton button, IGameScreens screens) =>
        screens is IButtonLocator locator && locator.ButtonPosition(button) != null;

    /// <summary>Presses a button with a tap where the screen shows it.</summary>
    private void Press(GameButton button, IGameScreens screens)
    {
        finger.Release();
        waitFrames = ScreenPause;
        if (screens is not IButtonLocator locator || locator.ButtonPosition(button) is not { } at) return;
        finger.Press(at);
        tapping = true;
    }

    /// <summary>Watches for lock-ups and, between stretches of play, makes the next random touch.
    /// True while the random touches take the frame.</summary>
    private bool RandomTurn()
    {
        randomTouches ??= new RandomTouches(World.Current, RandomSeed, RandomTouchCount);
        lockups ??= new LockupWatch();
        var screens = GameScreens.Current;
        lockups.Frame(screens);
        if (randomTouches.Busy)
        {
            randomTouches.Step(screens);
            return true;
        }
        if (randomTouches.Done)
        {
            Finish();
            return true;
        }
        if (randomPause-- > 0) return false;
        if (finger.IsDown)
        {
            finger.Release();
            tapping = false;
            return true;
        }
        randomPause = randomTouches.NextPause();
        randomTouches.Begin(screens);
        return true;
    }

    /// <summary>Accepts in the consent dialog by touching its button.</summary>
    private void AnswerConsent()
    {
        if (finger.IsDown)
        {
            finger.Release();
            return;
        }
        if (AdBotControls.ConsentTouchPosition(accept: true) is { } accept)
        {
            finger.Press(accept);
            tapping = true;
        }
    }

    /// <summary>At the start of each level, before the first drop, the bot does what a curious
    /// player does once: the shop (a skin bought when the coins suffice, another one selected on
    /// each menu), a colour and the vibration switch. True while an errand takes the frame.</summary>
    private bool RunErrands(IGameScreens screens)
    {
        if (screens is not IButtonLocator locator || screens.CurrentUIType is not (TinyUIType.Game or TinyUIType.Shop)) return false;
        if (errandsLevel != shownLevel)
        {
            errandsLevel = shownLevel;
            errands.Clear();
            errandWait = 0;
            if (InputController.CurrentState == CraftTableState.Fill && plannedFor != CraftTableState.Fill)
            {
                errands.Enqueue((GameButton.Shop, 60));
                errands.Enqueue((GameButton.ShopUnlockWithCoin, 0));
                errands.Enqueue((GameButton.ShopSkin, 0));
                errands.Enqueue((GameButton.ShopTableTab, 30));
                errands.Enqueue((GameButton.ShopSkin, 0));
                errands.Enqueue((GameButton.CloseShop, 60));
                errands.Enqueue((GameButton.Color, 30));
                errands.Enqueue((GameButton.Vibration, 30));
            }
        }
        if (errands.Count == 0) return false;
        var (button, maxWait) = errands.Peek();
        if (locator.ButtonPosition(button) != null)
        {
            errands.Dequeue();
            errandWait = 0;
            Press(button, screens);
            return true;
        }
        // A lottery under way holds every shop errand; otherwise an errand waits its time, then is let go.
        bool lottery = GameScreens.Current.CurrentUIType == TinyUIType.Shop && Game.Screens.TinyUIController.Instance?.ShopScreen is { IsAnimating: true };
        if (!lottery && errandWait++ >= maxWait)
        {
            errands.Dequeue();
            errandWait = 0;
        }
        return true;
    }

    /// <summary>Watches a rewarded ad to its end; taps an interstitial's close button once it shows.</summary>
    private void CloseAd()
    {
        if (finger.IsDown)
        {
            finger.Release();
            return;
        }
        if (AdBotControls.IsShowingRewardedAd)
        {
            AdBotControls.WatchRewardedToEnd();
            return;
        }
        if (AdBotControls.CloseButtonTouchPosition is { } close)
        {
            finger.Press(close);
            tapping = true;
        }
    }

    private void Play(CraftTableState state)
    {
        var input = InputController.Instance;
        if (input == null || state is CraftTableState.None or CraftTableState.End) return;
        if (state == CraftTableState.Trowelling)
        {
            // The trowel sweeps on its own while the finger rests on the screen.
            if (!finger.IsDown) finger.Press(ScreenCentre);
            else finger.Hold();
            return;
        }
        if (plannedFor != state || waypointIndex >= waypoints.Count)
        {
            plannedPass = plannedFor == state ? plannedPass + 1 : 0;
            plannedFor = state;
            Plan(state, input, plannedPass);
            waypointIndex = 0;
            if (waypoints.Count == 0)
            {
                finger.Release();
                return;
            }
        }
        Steer(input, waypoints[waypointIndex]);
    }

    /// <summary>Moves the finger so the holder heads for <paramref name="goal"/> (world x, z).</summary>
    private void Steer(InputController input, Vector2 goal)
    {
        Vector3 holder = input.BodyPosition;
        var offset = goal - new Vector2(holder.X, holder.Z);
        if (offset.Length() < Reached)
        {
            waypointIndex++;
            if (finger.IsDown) finger.Hold();
            return;
        }
        if (offset.Length() > StepPerFrame) offset = Vector2.Normalize(offset) * StepPerFrame;
        // The holder moves a quarter of the finger's travel each frame, at 7.5 world units per inch.
        Vector2 pixels = offset * 4f * ToolMovement.DensityFactor(DeviceInfo.Dpi);
        if (!finger.IsDown)
        {
            finger.Press(ScreenCentre);
            return;
        }
        var next = finger.Position + pixels;
        if (next.X < Margin || next.Y < Margin || next.X > DeviceInfo.ScreenWidth - Margin || next.Y > DeviceInfo.ScreenHeight - Margin)
        {
            // Lift and put the finger down again in the middle: a fresh touch moves nothing.
            finger.Release();
            return;
        }
        finger.MoveTo(next);
    }

    private static Vector2 ScreenCentre => new(DeviceInfo.ScreenWidth / 2f, DeviceInfo.ScreenHeight / 2f);

    private void Plan(CraftTableState state, InputController input, int pass)
    {
        waypoints.Clear();
        switch (state)
        {
            case CraftTableState.Fill:
                // The points over a level's piece are looked up once and remembered.
                var key = (CraftTableScript.Instance?.CurrentLevelIndex ?? 0, pass % 2);
                if (!rasters.TryGetValue(key, out var raster))
                {
                    var points = new List<Vector2>();
                    if (pass == 0) BotRoutes.Spill(points, BotRoutes.PieceBounds());
                    BotRoutes.Raster(points, BotRoutes.PieceBounds(), pass, insideOnly: true);
                    rasters[key] = raster = points.ToArray();
                }
                waypoints.AddRange(raster);
                break;
            case CraftTableState.Hammering:
                BotRoutes.UnbrokenPieces(waypoints, CraftTableScript.Instance?.CurrentBrokenTable);
                if (waypoints.Count == 0) waypoints.Add(Vector2.Zero);
                break;
            case CraftTableState.Chipping:
                BotRoutes.InsideBubbles(waypoints, input, new Vector2(input.BodyPosition.X, input.BodyPosition.Z));
                break;
            case CraftTableState.Sponge:
                BotRoutes.Raster(waypoints, BotRoutes.PieceBounds(), pass, insideOnly: false, rowGap: 0.5f, pointGap: 0.5f);
                break;
        }
    }

    private void Finish()
    {
        Finished = true;
        finger.Release();
        var ci = CultureInfo.InvariantCulture;
        double seconds = GameTime.RealTimeAsDouble;
        string extra = MainSceneSeconds() is { } m ? string.Create(ci, $",\"mainSceneSeconds\":{m:0.###}") : "";
        var (touches, lockupCount, exceptionCount) = Trouble;
        if (randomTouches != null) extra += string.Create(ci, $",\"touches\":{touches},\"lockups\":{lockupCount},\"exceptions\":{exceptionCount}");
        string line = string.Create(ci,
            $"{{\"levels\":{LevelsCompleted},\"coins\":{DataManager.CoinCount.ToString("0.##", ci)},\"simulatedSeconds\":{seconds:0.###},\"playSeconds\":{seconds - mainSceneStart:0.###},\"frames\":{GameTime.FrameCount}{extra}}}");
        Report(line);
        if (QuitWhenDone) Application.Quit();
    }
}
