namespace Engine.Core;

/// <summary>Where every system and every overlay over the game comes in the frame, in one table.
/// Input and drawing have separate orders, both lowest first: in the pointer step the overlay
/// drawn on top takes its touches first, then the ones below it, then the interface's event
/// system on what is left; in the draw step the scene comes first and the topmost overlay last.
///
/// <code>
///                                  takes touches   drawn
///  the profile notice              -               7th (a strip at the top)
///  full-screen ads, consent,
///    mediation debugger            1st             6th (on top)
///  review dialog                   2nd             5th
///  games-service screens           3rd             4th
///  ad banners                      4th             3rd
///  developer console               5th             2nd (the interface's top canvas)
///  the game's interface            6th             2nd
///  the game's per-frame hooks      7th (what is left in Input.Touches)
///  the 3D scene                    -               1st
/// </code>
///
/// Within the interface, canvases are drawn by their own sorting order and the topmost takes the
/// touch; the console's canvas (32766) and its drop-down lists (32767) lie above the game's.
///
/// The back key (Escape) goes to the same layers in the same order, with a focused text field
/// just above the console, then to the game's popup and screens; the first that can close
/// something takes it, and a modal layer keeps it from everything beneath.</summary>
public static class SystemOrder
{
    // ---- the pointer step: systems, lowest first ----

    /// <summary>The overlays' own clocks (the ad stand-in's latencies and ad lengths, the headless
    /// review dialog's self-close), so that a view they open or close holds for this frame's touches.</summary>
    public const int OverlayTimers = -200;

    /// <summary>The capture stage: the quit shortcut, the back key, and the touches each overlay
    /// owns (the layers below), taken before anything else sees them.</summary>
    public const int Capture = -100;

    /// <summary>The interface's event system: presses, clicks and drags on what is left.</summary>
    public const int InterfaceEvents = 0;

    // ---- capture layers (and back handlers), topmost first ----

    /// <summary>Full-screen ads, the consent dialog and the mediation debugger.</summary>
    public const int AdViewsLayer = 100;

    public const int ReviewDialogLayer = 200;

    public const int GamesServiceLayer = 300;

    /// <summary>A touch that begins on a shown banner belongs to the banner.</summary>
    public const int AdBannerLayer = 400;

    /// <summary>A focused text field keeps Escape for itself: it cancels the edit.</summary>
    public const int TextFieldBack = 450;

    /// <summary>The developer console's canvas: its touches go to the interface, never to the game.</summary>
    public const int ConsoleLayer = 500;

    /// <summary>The game's popups over its screens (the rate-us popup).</summary>
    public const int GamePopupBack = 700;

    /// <summary>The game's screens that a back press closes (the shop).</summary>
    public const int GameScreenBack = 800;

    // ---- the draw step: systems, lowest (bottom) first ----

    public const int SceneDraw = 0;

    /// <summary>Canvases, by their sorting order; the console's is the highest.</summary>
    public const int InterfaceDraw = 100;

    public const int AdBannerDraw = 200;

    public const int GamesServiceDraw = 300;

    public const int ReviewDialogDraw = 400;

    public const int AdViewsDraw = 500;

    /// <summary>The notice that this run's progress is not saved: a small strip over everything.</summary>
    public const int ProfileNoticeDraw = 600;

    // ---- the fixed, animation and layout steps: systems, lowest first ----

    /// <summary>Animators apply their states before tweens and particles advance.</summary>
    public const int AnimationUpdate = 0;

    public const int TweensUpdate = 10;

    public const int ParticlesUpdate = 20;

    /// <summary>Layout comes after everything that moves rectangles.</summary>
    public const int InterfaceUpdate = 100;
}
