/*
 * Sets up a mediation SDK in a headless host and turns its events into short strings that tests
 * compare as a list. The constructor subscribes before anything starts, so no callback is missed.
 * A test normally calls Start, drives the SDK, runs frames through Host and then checks Calls.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Input;
using Engine.Platform;
using Sdk.Mediation;

namespace Sdk.Tests.Mediation;

/// <summary>A headless world with a started stand-in and a record of every callback, in order.</summary>
internal sealed class MediationFixture
{
    /// <summary>
    /// A frame lasts 0.05 s, so one second of RunSeconds is 20 frames. Waits in the tests are
    /// chosen with that step in mind.
    /// </summary>
    public readonly HeadlessHost Host = new(step: 0.05);
    public readonly MediationSdk Sdk;
    public readonly List<string> Calls = new();

    public MediationFixture(string overrides = "fill=1,latency=0.5,seed=7")
    {
        AppLog.EchoToStandardError = false;
        Sdk = new MediationSdk(new MediationSettings().WithOverrides(overrides));
        Sdk.SdkInitialized += c => Calls.Add($"init {c.CountryCode} {c.ConsentDialogState}");
        Record(Sdk.Interstitial, "int");
        Record(Sdk.Rewarded, "rv");
        Sdk.Rewarded.RewardReceived += (u, _, _) => Calls.Add($"rv reward {u}");
        Sdk.Banner.Loaded += (u, _) => Calls.Add($"banner loaded {u}");
        Sdk.Banner.LoadFailed += (u, e) => Calls.Add($"banner failed {u} {e.CodeValue}");
        Sdk.Banner.RevenuePaid += (u, a) => Calls.Add($"banner revenue {u} {a.NetworkName}");
        Sdk.Banner.Clicked += (u, _) => Calls.Add($"banner clicked {u}");
        Sdk.ConsentDialogDismissed += () => Calls.Add("consent dismissed");
    }

    /// <summary>
    /// Shared by the two fullscreen formats, told apart by the prefix. The reward event is hooked
    /// up separately because it belongs to rewarded ads alone.
    /// </summary>
    private void Record(FullscreenAdCallbacks c, string f)
    {
        c.Loaded += (u, _) => Calls.Add($"{f} loaded {u}");
        c.LoadFailed += (u, e) => Calls.Add($"{f} failed {u} {e.CodeValue}");
        c.Displayed += (u, _) => Calls.Add($"{f} displayed {u}");
        c.Hidden += (u, _) => Calls.Add($"{f} hidden {u}");
        c.DisplayFailed += (u, e, _) => Calls.Add($"{f} display failed {u} {e.CodeValue}");
        c.RevenuePaid += (u, _) => Calls.Add($"{f} revenue {u}");
        c.Clicked += (u, _) => Calls.Add($"{f} clicked {u}");
    }

    /// <summary>
    /// Runs one second so that initialization can finish at the default latency of 0.5 s, then
    /// drops the init entry; a test that wants to see it must call InitializeSdk itself.
    /// </summary>
    public void Start(params string[] units)
    {
        Sdk.InitializeSdk(units.Length == 0 ? ["b1", "i1", "r1"] : units);
        Host.RunSeconds(1);
        Calls.Clear();
    }

    public float Now => GameTime.RealTime;

    /// <summary>A tap on a rectangle given from the top-left, as the window host would send it.</summary>
    public void TapAt(ScreenRect r) => Host.Tap(new Vector2(r.CenterX, DeviceInfo.ScreenHeight - r.CenterY));

    public static ScreenRect CloseRect => FullscreenAdView.CloseRect(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
}

/// <summary>Counts the touches that reach the game's per-frame hooks.</summary>
internal sealed class TouchCounter : Behaviour
{
    public readonly List<TouchPhase> Seen = new();

    protected override void Update()
    {
        // A touch adds one entry per frame in which it is visible, so the list shows the order of
        // phases as well.
        foreach (var t in Input.Touches) Seen.Add(t.Phase);
    }
}
