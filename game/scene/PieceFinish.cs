using System.Numerics;
using Game.Data;
using Game.Flow;

namespace Game.Scene;

/// <summary>The reward of a finished level on the piece itself: when the player leaves the sponge
/// stage, a bright glint sweeps across the piece and wipes off what the sponge left, sparkles
/// burst from it and, where the piece has a setting, its gem pops into place.</summary>
public sealed class PieceFinish : Behaviour
{
    public const float SweepSeconds = 0.8f;

    /// <summary>How far the glint travels either side of the piece's centre.</summary>
    public const float SweepReach = BenchLayout.PieceSize * 0.7f;

    public SceneObject? Gem;
    public Animator? GemAnimator;
    public SceneObject? Glint;
    public ParticleSystem? Sparkles;
    public PaintableSurface? Surface;

    private static readonly Dictionary<string, Vector2?> gemSpots = new(StringComparer.OrdinalIgnoreCase);
    private static Texture2D? clean;
    private float sweep = -1f;

    protected override void OnEnable()
    {
        GameLogic.onNextStepAvailable += OnStage;
        LevelManager.onLevelStarted += OnLevelStarted;
    }

    protected override void OnDisable()
    {
        GameLogic.onNextStepAvailable -= OnStage;
        LevelManager.onLevelStarted -= OnLevelStarted;
    }

    private void OnLevelStarted()
    {
        sweep = -1f;
        Glint?.SetActive(false);
        Gem?.SetActive(false);
    }

    private void OnStage(CraftTableState stage)
    {
        if (stage == CraftTableState.End) Begin();
    }

    /// <summary>Starts the sweep, the sparkles and the gem.</summary>
    public void Begin()
    {
        sweep = 0f;
        if (Glint != null)
        {
            Glint.SetActive(true);
            Glint.Transform.LocalPosition = GlintAt(0f);
        }
        Sparkles?.Play();
        var piece = LevelManager.Instance?.CurrentLevelData?.Piece;
        if (Gem != null && piece != null && GemSpot(piece) is { } spot)
        {
            Gem.Transform.LocalPosition = new Vector3(spot.X, BenchLayout.PieceThickness + GemRadius * 0.25f, spot.Y);
            Gem.SetActive(true);
            GemAnimator?.Play("Show", 0, 0f);
        }
    }

    protected override void Update()
    {
        if (sweep < 0f) return;
        sweep += GameTime.DeltaTime;
        float k = Math.Clamp(sweep / SweepSeconds, 0f, 1f);
        if (Glint != null) Glint.Transform.LocalPosition = GlintAt(k);
        if (k < 1f) return;
        sweep = -1f;
        Glint?.SetActive(false);
        // What the sponge missed is polished away as the glint passes.
        Surface?.Clear(clean ??= CleanTexture(), Color.White);
    }

    private static Vector3 GlintAt(float k) => new(-SweepReach + 2f * SweepReach * k, BenchLayout.PieceThickness + 0.05f, 0f);

    public const float GemRadius = 0.2f;

    /// <summary>Where a piece's gem sits (outline x and z at bench size), or null for a piece without
    /// a setting: its middle when that is metal, else the top of its band.</summary>
    public static Vector2? GemSpot(string piece)
    {
        lock (gemSpots)
        {
            if (gemSpots.TryGetValue(piece, out var known)) return known;
            var outline = BenchBuilder.PieceOutline(piece);
            Vector2? spot = null;
            foreach (var candidate in new[] { Vector2.Zero, new Vector2(0f, BenchLayout.PieceSize * 0.404f) })
            {
                // The whole stone must rest on metal.
                bool seated = outline.Contains(candidate);
                for (int i = 0; seated && i < 8; i++)
                {
                    float a = i * MathF.Tau / 8f;
                    seated = outline.Contains(candidate + new Vector2(MathF.Cos(a), MathF.Sin(a)) * GemRadius);
                }
                if (seated)
                {
                    spot = candidate;
                    break;
                }
            }
            gemSpots[piece] = spot;
            return spot;
        }
    }

    private static Texture2D CleanTexture()
    {
        var t = new Texture2D(1, 1, "polished");
        t.SetPixel(0, 0, Color.White);
        t.Apply();
        return t;
    }
}
