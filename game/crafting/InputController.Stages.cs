/*
 * Holds one control per stage, which Drag calls while the finger moves. Each control casts from
 * its tool or the holder, or compares positions for the trowel, then changes the bubbles or
 * pieces, updates the counters and reports progress. ControlCurrentState compares those counters
 * with the level's goals and offers the next stage to the game screen. It does not change
 * currentState itself; that happens in HandleNextStep, when the next step is announced.
 */
using System.Numerics;
using Game.Data;
using Game.Flow;
using Game.Sound;
using Utilities.Coroutines;

namespace Game.Crafting;

/// <summary>The stage controls: each probes the bench below (or above) the holder, applies its
/// tool, reports progress and checks whether the stage is done.</summary>
public sealed partial class InputController
{
    public const int PieceLayerMask = 1 << 9;
    public const int BubbleLayerMask = 1 << 10;
    public const int OutsideMarkerLayerMask = 1 << 14;
    public const int BrokenPieceLayerMask = 1 << 15;
    public const float FillRayLength = 20f;
    public const float FillSphereRadius = 0.1f;
    public const float FillSphereLength = 10f;
    public const float InsideDropLowering = 0.3f;
    public const float HammerRayLength = 10f;
    public const float ChipSphereRadius = 0.325f;
    public const float ChipSphereLength = 15f;
    public const float SpongeRayLength = 10f;
    public const int ChippingDoneAt = 3;

    private static readonly Vector3 Down = -Vector3.UnitY;
    private static readonly Vector3 Up = Vector3.UnitY;

    private LevelData? Level => LevelManager.Instance?.CurrentLevelData;

    /// <summary>
    /// The amount passed is the share of the stage done so far, not the increase since the last
    /// call.
    /// </summary>
    private static void ReportProgress(float amount) => GameScreens.Current.IncreaseProgress(amount);

    private void FillControl()
    {
        Vector3 p = BodyPosition;
        var ray = new Ray(p, Down);
        int pieces = Physics.RaycastNonAlloc(ray, pieceHits, FillRayLength, PieceLayerMask, QueryTriggerInteraction.Collide);
        int markers = Physics.RaycastNonAlloc(ray, markerHits, FillRayLength, OutsideMarkerLayerMask, QueryTriggerInteraction.Collide);
        int bubbles = Physics.SphereCastNonAlloc(ray, FillSphereRadius, bubbleHits, FillSphereLength, BubbleLayerMask, QueryTriggerInteraction.Collide);
        // With two or more bubbles already below, the gun only animates and streams, so filler
        // does not pile up at one spot.
        if (bubbles >= 2)
        {
            FillingTool?.PlayAnimation();
            FillingTool?.PlayParticle();
            return;
        }
        var pool = BubblePool.Instance;
        if (pool == null) return;
        FillingTool?.StopParticle();
        GameHaptics.Medium();
        FillingTool?.PlayAnimation();
        var bubble = pool.GetBubble();
        Vector3 drop = p;
        SceneObject parent;
        bool inside = false;
        // A drop counts as inside only over exactly one piece collider and no outside marker;
        // anything else goes to the list that the trowel clears.
        if (pieces == 1 && markers == 0 && JewelyTransform != null)
        {
            inside = true;
            parent = JewelyTransform;
            ActiveBubbleCount += 1;
            insideBubbles.Add(bubble);
            // The lower bound of 1 prevents division by zero when the level is missing or its goal
            // is 0. With a goal of 40, the tenth inside bubble reports 0.25.
            ReportProgress(ActiveBubbleCount / (float)Math.Max(1, Level?.LevelCompleteValue ?? 1));
            ControlCurrentState();
            drop.Y -= InsideDropLowering;
        }
        else
        {
            parent = pool.SceneObject;
            outsideBubbles.Add(bubble);
            // Stays at the full total while the trowel removes entries from the list, because
            // Sweep divides by it.
            DeactiveBubbleCount = outsideBubbles.Count;
        }
        bubble.Filled(drop, parent, insideShape: pieces == 1);
        GameSounds.FillerDrop(inside, ActiveBubbleCount / (float)Math.Max(1, Level?.LevelCompleteValue ?? 1));
    }

    private void TrowelControl()
    {
        if (TrowelTool == null) return;
        float trowelX = TrowelTool.BodyPosition.X;
        // Once the trowel has passed its end position, whatever is left is swept, so no bubble can
        // hold up the stage.
        if (trowelX > TrowelTool.EndPos.X)
        {
            foreach (var bubble in outsideBubbles) Sweep(bubble);
            outsideBubbles.Clear();
            return;
        }
        // The tool's centre plus half its width: at x 1 with a scale of 0.4 the edge is at 1.2.
        float frontEdge = trowelX + TrowelTool.Transform.LocalScale.X / 2f;
        // Relies on the descending x order set up by HandleNextStep. Walking from the end meets
        // the smallest x first, so the first bubble beyond the edge ends the search, and removing
        // at i leaves the lower indices valid.
        for (int i = outsideBubbles.Count - 1; i >= 0; i--)
        {
            var bubble = outsideBubbles[i];
            if (bubble.IsTrowelled) continue;
            if (bubble.Transform.Position.X > frontEdge) break;
            outsideBubbles.RemoveAt(i);
            Sweep(bubble);
        }
    }

    private void Sweep(BubbleScript bubble) => CoroutineManager.DoAsync(() =>
    {
        bubble.Trowelled();
        bubblesLeftForTrowelling -= 1;
        // With 5 outside bubbles and 3 still left, this reports (5 - 3) / 5 = 0.4.
        if (DeactiveBubbleCount > 0) ReportProgress((DeactiveBubbleCount - bubblesLeftForTrowelling) / (float)DeactiveBubbleCount);
        ControlCurrentState();
        GameHaptics.Medium();
    });

    private void HammerControl()
    {
        // Happens once per level, since only HandleLevelStarted clears the flag. It comes before
        // the cast, so the table is prepared even if this blow hits no piece.
        if (!firstImpact)
        {
            firstImpact = true;
            CraftTableScript.Instance?.InitHammerState();
            MainCamera?.DisableAnimator();
            GameHaptics.Medium();
            GameSounds.HammerImpact();
            MainCamera?.DoShake();
        }
        if (!Physics.Raycast(new Ray(BodyPosition, Down), out var hit, HammerRayLength, BrokenPieceLayerMask)) return;
        var piece = hit.Collider?.SceneObject.GetComponent<BrokenPiece>();
        if (piece == null || piece.isBroken) return;
        BrokenPieceCount += 1;
        piece.Broke();
        GameSounds.HammerImpact();
        GameSounds.PieceBreak();
        ReportProgress(BrokenPieceCount / (float)Math.Max(1, Level?.BrokenPieceCount ?? 1));
        ControlCurrentState();
        GameHaptics.Medium();
        MainCamera?.DoShake();
        HammerTool?.PlayAnimation();
    }

    private void ChippingControl()
    {
        int hits = Physics.SphereCastNonAlloc(new Ray(BodyPosition, Up), ChipSphereRadius, bubbleHits, ChipSphereLength, BubbleLayerMask, QueryTriggerInteraction.Collide);
        if (hits == 0) return;
        // Entries past this cast's count still hold earlier results and are examined too.
        for (int i = 0; i < bubbleHits.Length; i++)
        {
            var bubble = bubbleHits[i].Collider?.SceneObject.GetComponentInParent<BubbleScript>();
            // Drops empty entries, bubbles already back in the pool and bubbles outside the shape,
            // which is what makes examining old results workable.
            if (bubble == null || !bubble.SceneObject.ActiveInHierarchy || !bubble.InsideShape) continue;
            bubble.Chipped();
            GameSounds.Chip();
            ActiveBubbleCount -= 1;
            int complete = Math.Max(1, Level?.LevelCompleteValue ?? 1);
            // Counts down from the goal: with a goal of 40 and 10 bubbles left, this reports 0.75.
            ReportProgress((complete - ActiveBubbleCount) / (float)complete);
            ControlCurrentState();
            GameHaptics.Medium();
        }
    }

    private void SpongeControl()
    {
        if (SpongeTool == null) return;
        SpongeTool.PlayAnimation();
        // A single hit on the piece is enough to report the stage as complete.
        if (!Physics.Raycast(new Ray(SpongeTool.Transform.Position, Down), out var hit, SpongeRayLength, PieceLayerMask)) return;
        SpongeTool.Paint(hit);
        ReportProgress(1f);
        ControlCurrentState();
    }

    /// <summary>Offers the next stage on the game screen once the current one is done.</summary>
    public void ControlCurrentState()
    {
        var level = Level;
        // Hammering ends with up to two pieces unbroken (18 of 20 will do) and chipping with up to
        // three bubbles left. Without a level, Fill and Hammering cannot finish. The same stage
        // may be offered repeatedly, because a condition stays true until currentState changes.
        CraftTableState? next = currentState switch
        {
            CraftTableState.Fill when level != null && ActiveBubbleCount >= level.LevelCompleteValue => CraftTableState.Trowelling,
            CraftTableState.Trowelling when bubblesLeftForTrowelling <= 0 => CloseHoldHandThen(CraftTableState.Hammering),
            CraftTableState.Hammering when level != null && BrokenPieceCount + 2 >= level.BrokenPieceCount => CraftTableState.Chipping,
            CraftTableState.Chipping when ActiveBubbleCount <= ChippingDoneAt => CraftTableState.Sponge,
            CraftTableState.Sponge => CraftTableState.End,
            _ => null,
        };
        if (next is { } stage) GameScreens.Current.ActivateNextLevel(stage);
    }

    /// <summary>
    /// Called from the switch arm, so the hand is closed only when trowelling is really done.
    /// </summary>
    private static CraftTableState CloseHoldHandThen(CraftTableState next)
    {
        GameScreens.Current.CloseHoldHand();
        return next;
    }
}
