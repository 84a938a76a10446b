/*
 * Reads the first touch each frame and, while no UI is open, turns its movement into a step of the
 * holder, then runs the control of the current stage. onLevelStarted clears the counters and
 * begins with Fill; onNextStepAvailable switches tools and enters each later stage. The bubble
 * lists, counters and hit buffers are shared with the stage controls in the other half of the
 * class. The static instance is set in Awake and cleared on destruction or by ResetStatics.
 */
using System.Numerics;
using Game.Data;
using Game.Flow;

namespace Game.Crafting;

/// <summary>Turns the player's drag into the tool holder's movement, switches the tools with the
/// stage and runs the stage's control on every frame of drag.</summary>
public sealed partial class InputController : Behaviour
{
    private static InputController? instance;

    public MainCamera? MainCamera;
    public FillingGun? FillingTool;
    public TrowelTool? TrowelTool;
    public HammerTool? HammerTool;
    public ChippingTool? ChippingTool;
    public Sponge? SpongeTool;

    /// <summary>The piece; bubbles that land inside the mould become its children.</summary>
    public SceneObject? JewelyTransform;

    public int ActiveBubbleCount;
    public int DeactiveBubbleCount;
    public int BrokenPieceCount;

    private Rigidbody? body;
    /// <summary>
    /// Not readonly, because entering the trowel stage replaces it with a sorted list.
    /// </summary>
    private List<BubbleScript> outsideBubbles = new();
    private readonly List<BubbleScript> insideBubbles = new();
    private RaycastHit[] bubbleHits = new RaycastHit[5];
    /// <summary>
    /// Two entries are enough for FillControl, which only needs to tell exactly one piece hit from
    /// none or several.
    /// </summary>
    private RaycastHit[] pieceHits = new RaycastHit[2];
    private RaycastHit[] markerHits = new RaycastHit[2];
    /// <summary>
    /// Set to the number of outside bubbles when trowelling begins and lowered by each sweep; zero
    /// ends the stage.
    /// </summary>
    private int bubblesLeftForTrowelling;
    private CraftTableState currentState;
    private float densityFactor;
    private Vector3 startPosition;
    private bool firstClick;
    private bool firstImpact;
    private Vector3 currentPosition;
    private Vector3 targetPosition;
    private Vector2 delta;
    private Vector2 currentTouchPosition;
    private Vector2 lastTouchPosition;

    /// <summary>The stage that input drives.</summary>
    public static CraftTableState CurrentState => instance?.currentState ?? CraftTableState.None;

    public static InputController? Instance => instance;

    public IReadOnlyList<BubbleScript> OutsideBubbles => outsideBubbles;

    public IReadOnlyList<BubbleScript> InsideBubbles => insideBubbles;

    public int BubblesLeftForTrowelling => bubblesLeftForTrowelling;

    /// <summary>The holder's body position (its own position when it has no body).</summary>
    public Vector3 BodyPosition => body?.Position ?? Transform.Position;

    protected override void Awake()
    {
        instance = this;
        densityFactor = ToolMovement.DensityFactor(DeviceInfo.Dpi);
        body = GetComponent<Rigidbody>();
        // A local position, to which the holder returns at every level start and stage change.
        startPosition = Transform.LocalPosition;
    }

    protected override void OnEnable()
    {
        LevelManager.onLevelStarted += HandleLevelStarted;
        GameLogic.onNextStepAvailable += HandleNextStep;
    }

    protected override void OnDisable()
    {
        LevelManager.onLevelStarted -= HandleLevelStarted;
        GameLogic.onNextStepAvailable -= HandleNextStep;
    }

    protected override void OnDestroy()
    {
        // An instance that has since been replaced must not clear its successor.
        if (instance == this) instance = null;
    }

    protected override void Update()
    {
        if (!GameScreens.Current.isUIOpen) Move();
    }

    private void Move()
    {
        if (Input.TouchCount == 0) return;
        var touch = Input.GetTouch(0);
        // A touch at a non-finite position (a faulty driver, a host that lost the pointer) would
        // poison the remembered touch position and every later movement; its end still counts,
        // since an ended touch uses no position.
        if (touch.Phase != TouchPhase.Ended && !(float.IsFinite(touch.Position.X) && float.IsFinite(touch.Position.Y))) return;
        var screens = GameScreens.Current;
        // On the start screen a touch over the UI belongs to its buttons and must not begin the
        // level.
        if (screens.CurrentUIType == TinyUIType.Start && screens.IsPointerOverUI(touch.Position)) return;
        switch (touch.Phase)
        {
            case TouchPhase.Began or TouchPhase.Moved:
                Drag(touch.Position, screens);
                break;
            // The trowel travels by its own Move, so it keeps going while the finger rests; the
            // other stages need movement.
            case TouchPhase.Stationary when currentState == CraftTableState.Trowelling:
                TrowelTool?.Move();
                TrowelControl();
                break;
            case TouchPhase.Ended:
                // Zero stands for "no previous touch", so the next drag starts without a jump from
                // where the finger was lifted.
                lastTouchPosition = Vector2.Zero;
                currentTouchPosition = Vector2.Zero;
                FillingTool?.StopParticle();
                // Checks again on release, so a finished stage is offered even if no further drag
                // follows.
                ControlCurrentState();
                break;
        }
    }

    private void Drag(Vector2 position, IGameScreens screens)
    {
        // The first drag of a level opens the game screen and sets its picture, unless that screen
        // is already showing.
        if (!firstClick)
        {
            firstClick = true;
            if (screens.CurrentUIType != TinyUIType.Game)
            {
                screens.OpenGameScreen();
                screens.SetLevelImage(LevelManager.Instance?.CurrentLevelData?.JewelryMiniImage);
            }
        }
        currentTouchPosition = position;
        if (lastTouchPosition == Vector2.Zero) lastTouchPosition = currentTouchPosition;
        currentPosition = BodyPosition;
        // Divides the movement by the density factor: 30 pixels at a factor of 1.5 give 20. A
        // factor of zero or less gives no movement instead of a division by zero.
        delta = densityFactor > 0f ? (currentTouchPosition - lastTouchPosition) / densityFactor : Vector2.Zero;
        lastTouchPosition = currentTouchPosition;
        // The target is worked out from where the holder is now, and Step then gives the position
        // to use for this frame.
        targetPosition = ToolMovement.Target(currentPosition, delta);
        currentPosition = ToolMovement.Step(currentPosition, targetPosition);
        switch (currentState)
        {
            case CraftTableState.Fill:
                MoveBody(currentPosition);
                FillControl();
                break;
            // The holder stays where it is in this stage; only the trowel moves.
            case CraftTableState.Trowelling:
                TrowelTool?.Move();
                TrowelControl();
                break;
            case CraftTableState.Hammering:
                MoveBody(currentPosition);
                HammerControl();
                break;
            case CraftTableState.Chipping:
                MoveBody(currentPosition);
                TurnChippingTool();
                ChippingControl();
                break;
            case CraftTableState.Sponge:
                MoveBody(currentPosition);
                SpongeControl();
                break;
        }
    }

    private void MoveBody(Vector3 position)
    {
        if (body != null) body.MovePosition(position);
        else Transform.Position = position;
    }

    /// <summary>Points the chipping tool away from the piece about the vertical axis.</summary>
    private void TurnChippingTool()
    {
        if (ChippingTool == null || JewelyTransform == null) return;
        Vector3 d = JewelyTransform.Transform.Position - ChippingTool.Transform.Position;
        // Atan2 with x first measures the angle from +z: a piece straight along +x gives 90
        // degrees, and the tool is then set to -90.
        float yaw = MathF.Atan2(d.X, d.Z) * MathUtil.Rad2Deg;
        ChippingTool.Transform.EulerAngles = new Vector3(0f, -yaw, 0f);
    }

    /// <summary>
    /// Forgets the last level's counts, lists and touch, then has the table set up the tools. The
    /// bubbles themselves are only dropped from the lists here, not returned to the pool.
    /// </summary>
    private void HandleLevelStarted()
    {
        BrokenPieceCount = 0;
        ActiveBubbleCount = 0;
        bubblesLeftForTrowelling = 0;
        outsideBubbles.Clear();
        insideBubbles.Clear();
        Transform.LocalPosition = startPosition;
        firstClick = false;
        firstImpact = false;
        lastTouchPosition = Vector2.Zero;
        currentTouchPosition = Vector2.Zero;
        FillingTool?.StopParticle();
        CraftTableScript.Instance?.InitializeTable(FillingTool, TrowelTool, HammerTool, ChippingTool, SpongeTool);
        MainCamera?.Reset();
        currentState = CraftTableState.Fill;
    }

    private void HandleNextStep(CraftTableState state)
    {
        // The holder goes back even for None, which changes nothing else.
        Transform.LocalPosition = startPosition;
        if (state == CraftTableState.None) return;
        if (state != CraftTableState.End)
        {
            // New buffers drop the last stage's hits. This matters for ChippingControl, which
            // reads the whole array and not just the entries of its latest cast.
            bubbleHits = new RaycastHit[5];
            pieceHits = new RaycastHit[2];
            markerHits = new RaycastHit[2];
        }
        ShowTools(state);
        // Must come before InitChippingState, because ShowChippingTool tests currentState and
        // would otherwise leave the tool hidden.
        currentState = state;
        var table = CraftTableScript.Instance;
        switch (state)
        {
            case CraftTableState.Trowelling:
                // TrowelControl depends on this order to stop early. With no outside bubbles the
                // count is zero, and the next check offers Hammering at once.
                outsideBubbles = OutsideBubbleOrder.SortListDescendingPosX(outsideBubbles, static b => b.Transform.Position.X);
                bubblesLeftForTrowelling = outsideBubbles.Count;
                table?.InitTrowelState();
                break;
            case CraftTableState.Hammering:
                MainCamera?.InitHammer();
                break;
            case CraftTableState.Chipping:
                MainCamera?.DinitHammer();
                // The table receives the method as a callback and decides when the tool appears;
                // without a table it appears immediately.
                if (table != null) table.InitChippingState(ShowChippingTool);
                else ShowChippingTool();
                break;
            case CraftTableState.Sponge:
                // Clears the few bubbles that chipping may leave behind. Those chipped earlier
                // have lost their insideShape flag, so Chipped passes over them.
                foreach (var bubble in insideBubbles) bubble.Chipped();
                insideBubbles.Clear();
                table?.InitSpongeState();
                break;
            case CraftTableState.End:
                MainCamera?.EnableAnimator();
                break;
        }
    }

    private void ShowTools(CraftTableState state)
    {
        FillingTool?.SceneObject.SetActive(state == CraftTableState.Fill);
        TrowelTool?.SceneObject.SetActive(state == CraftTableState.Trowelling);
        HammerTool?.SceneObject.SetActive(state == CraftTableState.Hammering);
        // Hidden for every stage, Chipping included; ShowChippingTool brings it out.
        ChippingTool?.SceneObject.SetActive(false);
        SpongeTool?.SceneObject.SetActive(state == CraftTableState.Sponge);
    }

    private void ShowChippingTool()
    {
        // The callback may arrive after the stage has moved on, and the tool must then stay
        // hidden.
        if (currentState == CraftTableState.Chipping) ChippingTool?.SceneObject.SetActive(true);
    }

    internal static void ResetStatics() => instance = null;
}
