/*
 * Static Generate methods reach the pools through the live instance and do nothing when it or the
 * pool is missing. Each takes an effect, dresses it and calls PlayAt; when its lifetime ends, the
 * effect's own Update passes it to ReturnParticle, which queues it again. Level starts and colour
 * choices recolour idle effects ahead of use.
 */
using System.Numerics;
using Game.Flow;

namespace Game.Crafting;

/// <summary>Four pools of ready effects (filling, chipping, dust, broken pieces), handed out for a
/// place and a lifetime and taken back when it is over.</summary>
public sealed class ParticleManager : Behaviour
{
    private static ParticleManager? instance;

    /// <summary>
    /// A starting stock, not a limit: with 100 effects out, the next request makes a 101st copy,
    /// which later joins the queue.
    /// </summary>
    public int InitialFillingCount = 100;
    public int InitialChippingCount = 100;
    public int InitialDustCount = 100;
    public int InitialBrokenCount = 100;

    public ParticlePool? FillingPool;
    public ParticlePool? ChippingPool;
    public ParticlePool? DustPool;
    public ParticlePool? BrokenPool;

    public static ParticleManager? Instance => instance;

    protected override void Awake()
    {
        FillingPool?.Initialize(InitialFillingCount);
        ChippingPool?.Initialize(InitialChippingCount);
        DustPool?.Initialize(InitialDustCount);
        BrokenPool?.Initialize(InitialBrokenCount);
        LevelManager.onLevelStarted += HandleLevelStarted;
        GameLogic.onColorSelected += HandleColorSelected;
        instance = this;
    }

    /// <summary>
    /// The static events would keep a destroyed manager reachable and call it, so both handlers are
    /// removed. The instance is cleared only if it is still this one, which leaves a manager that
    /// woke later in place.
    /// </summary>
    protected override void OnDestroy()
    {
        LevelManager.onLevelStarted -= HandleLevelStarted;
        GameLogic.onColorSelected -= HandleColorSelected;
        if (instance == this) instance = null;
    }

    public static void GenerateFillingParticleAt(MaterialPropertyBlock block, Vector3 position, float lifetime) =>
        PlayColoured(instance?.FillingPool, block, position, lifetime);

    public static void GenerateChippingParticleAt(MaterialPropertyBlock block, Vector3 position, float lifetime) =>
        PlayColoured(instance?.ChippingPool, block, position, lifetime);

    public static void GenerateDustParticleAt(MaterialPropertyBlock block, Vector3 position, float lifetime) =>
        PlayColoured(instance?.DustPool, block, position, lifetime);

    public static void GenerateBrokenParticleAt(Material material, Vector3 position, float size, float lifetime)
    {
        var pool = instance?.BrokenPool;
        if (pool == null) return;
        var effect = Take(pool);
        if (effect.ParticleRenderer != null) effect.ParticleRenderer.SharedMaterial = material;
        effect.Transform.Position = position;
        // Set before PlayAt starts the system, so that the first particles already have this size.
        if (effect.ParticleSystem != null) effect.ParticleSystem.StartSize = size;
        effect.PlayAt(position, lifetime);
    }

    /// <summary>Hides an effect and gives it back to the pool of its kind.</summary>
    public static void ReturnParticle(ParticleObject effect)
    {
        effect.SceneObject.SetActive(false);
        // An effect that was not handed out by Take has no owner, so it is only hidden.
        effect.OwnerPool?.ReturnItem(effect);
    }

    private static void PlayColoured(ParticlePool? pool, MaterialPropertyBlock block, Vector3 position, float lifetime)
    {
        if (pool == null) return;
        var effect = Take(pool);
        // An effect already holding this block skips the colouring. A copy made because the queue
        // was empty holds none yet, so it is coloured here.
        if (effect.PropertyBlock != block)
        {
            effect.SetPropertyBlock(block);
            if (LevelManager.Instance?.SelectedColorMaterial is { } material) effect.SetMaterial(material);
            if (effect is DustParticle dust) dust.ApplySecondRenderer();
        }
        effect.PlayAt(position, lifetime);
    }

    private static ParticleObject Take(ParticlePool pool)
    {
        var effect = pool.GetItem();
        // Recorded at each hand-out because ReturnParticle is static and finds the right queue
        // only through the effect.
        effect.OwnerPool = pool;
        return effect;
    }

    private void HandleLevelStarted()
    {
        if (LevelManager.Instance?.SelectedColorMaterial is { } material) Recolour(material);
    }

    private void HandleColorSelected(Material color, Material shine) => Recolour(color);

    /// <summary>Idle coloured effects take the bubbles' block and the colour; playing ones keep theirs.</summary>
    private void Recolour(Material material)
    {
        var block = BubblePool.PropertyBlock;
        // Without the bubbles' block there is nothing to share, so idle effects keep their look
        // until they are played.
        if (block == null) return;
        void Apply(ParticleObject effect)
        {
            effect.SetPropertyBlock(block);
            effect.SetMaterial(material);
        }
        // Only queued effects are visited. BrokenPool is left out because its effects receive a
        // material with each call.
        FillingPool?.ForeachItem(Apply);
        ChippingPool?.ForeachItem(Apply);
        DustPool?.ForeachItem(Apply);
    }

    internal static void ResetStatics() => instance = null;
}
