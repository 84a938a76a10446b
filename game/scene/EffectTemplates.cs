/*
 * Sets up particle systems on scene objects, in two kinds. The Template properties wrap recipes
 * for one-shot effects: Burst adds the system, renderer and effect component with common settings,
 * and a callback fills in what differs. Stream and Foam instead attach a looping system to an
 * object the caller owns and return it for the caller to start and stop. PlayOnAwake is turned off
 * throughout, so nothing emits until it is played. Meshes and materials are shared between the
 * objects built, so altering one changes its look wherever it is used.
 */
using System.Numerics;
using Game.Crafting;

namespace Game.Scene;

/// <summary>The authored particle effects: pooled bursts for landing, chipping, dust and broken
/// pieces, and the looping streams of the tools.</summary>
public sealed class EffectTemplates(GameMaterials materials)
{
    /// <summary>
    /// Built once per EffectTemplates and captured by the recipes, so the objects made from them
    /// reuse one mesh instead of building their own.
    /// </summary>
    private readonly Mesh chipMesh = Primitives.LowSphere(0.5f, "chip");
    private readonly Mesh shardMesh = Primitives.RoundedBox(new Vector3(0.16f, 0.08f, 0.12f), 0.02f, 1, "shard");

    /// <summary>
    /// Each read builds a new Template around the same recipe; the recipe's work happens only when
    /// the Template runs it on an object.
    /// </summary>
    public Template<ParticleObject> Filling => new(o => Burst<FillingParticle>(o, b =>
    {
        b.system.Bursts.Add(new ParticleBurst(0f, 9));
        b.system.StartLifetime = new ValueRange(0.22f, 0.34f);
        b.system.StartSpeed = new ValueRange(0.6f, 1.4f);
        b.system.StartSize = new ValueRange(0.05f, 0.1f);
        b.system.EndSize = 0.2f;
        b.system.Shape = EmitterShape.Hemisphere;
        b.system.ShapeRadius = 0.08f;
        b.system.GravityModifier = 0.6f;
        b.renderer.SharedMaterial = materials.Puff;
    }));

    public Template<ParticleObject> Chipping => new(o => Burst<ChippingParticle>(o, b =>
    {
        b.system.Bursts.Add(new ParticleBurst(0f, 10));
        b.system.StartLifetime = new ValueRange(0.35f, 0.5f);
        b.system.StartSpeed = new ValueRange(1.5f, 3f);
        b.system.StartSize = new ValueRange(0.05f, 0.11f);
        b.system.EndSize = 0.4f;
        b.system.Shape = EmitterShape.Hemisphere;
        b.system.GravityModifier = 2.2f;
        // The range is even around zero, so chips tumble in either direction.
        b.system.AngularVelocity = new ValueRange(-8f, 8f);
        b.renderer.RenderMode = ParticleRenderMode.Mesh;
        b.renderer.Mesh = chipMesh;
        b.renderer.SharedMaterial = materials.Chip;
    }));

    /// <summary>
    /// Two systems make up this effect: soft puffs on the object itself and sparks on a child.
    /// Burst must return first, because the sparks are handed to the component it creates.
    /// </summary>
    public Template<ParticleObject> Dust => new(o =>
    {
        var dust = Burst<DustParticle>(o, b =>
        {
            b.system.Bursts.Add(new ParticleBurst(0f, 12));
            b.system.StartLifetime = new ValueRange(0.6f, 0.95f);
            b.system.StartSpeed = new ValueRange(0.3f, 0.9f);
            b.system.StartSize = new ValueRange(0.12f, 0.22f);
            b.system.EndSize = 1.8f;
            // White with zero alpha: the puff fades away without changing its tint.
            b.system.EndColor = new Color(1f, 1f, 1f, 0f);
            b.system.Shape = EmitterShape.Hemisphere;
            b.system.ShapeRadius = 0.1f;
            // Negative gravity makes the dust drift upward, while the drag slows its first push.
            b.system.GravityModifier = -0.15f;
            b.system.Drag = 1.5f;
            b.renderer.SharedMaterial = materials.Puff;
        });
        // The sparks need their own object for a second system and renderer. The common burst
        // settings are repeated by hand, since Burst would also add another ParticleObject
        // component.
        var sparks = new SceneObject("Sparks");
        sparks.SetParent(o);
        var s = sparks.AddComponent<ParticleSystem>();
        s.PlayOnAwake = false;
        s.Looping = false;
        s.Duration = 0.2f;
        s.EmissionRate = 0f;
        s.Bursts.Add(new ParticleBurst(0f, 6));
        s.StartLifetime = new ValueRange(0.3f, 0.6f);
        s.StartSpeed = new ValueRange(1f, 2f);
        s.StartSize = new ValueRange(0.03f, 0.06f);
        s.EndSize = 0.1f;
        s.Shape = EmitterShape.Hemisphere;
        s.SimulationSpace = SimulationSpace.World;
        var sr = sparks.AddComponent<ParticleSystemRenderer>();
        sr.SharedMaterial = materials.Sparkle;
        // These references let the dust component reach the sparks, which sit on a child object
        // and not beside it.
        dust.SecondRenderer = sr;
        dust.SecondSystem = s;
        return (ParticleObject)dust;
    });

    public Template<ParticleObject> Broken => new(o => Burst<BrokenParticle>(o, b =>
    {
        b.system.Bursts.Add(new ParticleBurst(0f, 14));
        b.system.StartLifetime = new ValueRange(0.7f, 1f);
        b.system.StartSpeed = new ValueRange(1.8f, 3.6f);
        b.system.EndSize = 0.6f;
        b.system.Shape = EmitterShape.Hemisphere;
        b.system.ShapeRadius = 0.25f;
        // Shards leave faster and fall harder than chips (2.8 against 2.2), so a broken piece
        // looks heavier than a chipped mould.
        b.system.GravityModifier = 2.8f;
        b.system.AngularVelocity = new ValueRange(-10f, 10f);
        b.renderer.RenderMode = ParticleRenderMode.Mesh;
        b.renderer.Mesh = shardMesh;
    }));

    /// <summary>A stream of filler that pours from a nozzle while it plays.</summary>
    public static ParticleSystem Stream(SceneObject o, Material material)
    {
        var s = o.AddComponent<ParticleSystem>();
        s.PlayOnAwake = false;
        s.Looping = true;
        // With lifetimes of 0.18 to 0.28, a rate of 60 keeps roughly 11 to 17 drops alive, enough
        // to read as a continuous pour.
        s.EmissionRate = 60f;
        s.StartLifetime = new ValueRange(0.18f, 0.28f);
        s.StartSpeed = new ValueRange(2.5f, 3.5f);
        s.StartSize = new ValueRange(0.05f, 0.08f);
        s.EndSize = 0.5f;
        s.Shape = EmitterShape.Cone;
        s.ConeAngle = 10f;
        s.ShapeRadius = 0.03f;
        // In world space the drops already poured stay on their path when the nozzle moves,
        // instead of swinging along with it.
        s.SimulationSpace = SimulationSpace.World;
        var r = o.AddComponent<ParticleSystemRenderer>();
        r.SharedMaterial = material;
        return s;
    }

    /// <summary>Soap foam around the sponge while it wipes.</summary>
    public ParticleSystem Foam(SceneObject o)
    {
        var s = o.AddComponent<ParticleSystem>();
        s.PlayOnAwake = false;
        s.Looping = true;
        // Fewer but longer-lived particles than the filler stream: 28 a second over 0.4 to 0.8
        // seconds leaves about 11 to 22 bubbles alive.
        s.EmissionRate = 28f;
        s.StartLifetime = new ValueRange(0.4f, 0.8f);
        s.StartSpeed = new ValueRange(0.2f, 0.6f);
        s.StartSize = new ValueRange(0.06f, 0.14f);
        s.EndSize = 1.4f;
        s.EndColor = new Color(1f, 1f, 1f, 0f);
        s.Shape = EmitterShape.Sphere;
        s.ShapeRadius = 0.3f;
        s.GravityModifier = -0.05f;
        s.SimulationSpace = SimulationSpace.World;
        o.AddComponent<ParticleSystemRenderer>().SharedMaterial = materials.Foam;
        return s;
    }

    /// <summary>
    /// Adds the parts of a one-shot effect in a fixed order: system, renderer, recipe, then the
    /// component T that holds references to both.
    /// </summary>
    private static T Burst<T>(SceneObject o, Action<(ParticleSystem system, ParticleSystemRenderer renderer)> configure) where T : ParticleObject, new()
    {
        var system = o.AddComponent<ParticleSystem>();
        system.PlayOnAwake = false;
        system.Looping = false;
        system.Duration = 0.2f;
        // No steady emission: particles come only from the bursts a recipe adds, so a recipe
        // without one would show nothing.
        system.EmissionRate = 0f;
        system.SimulationSpace = SimulationSpace.World;
        var renderer = o.AddComponent<ParticleSystemRenderer>();
        // Runs after the common settings, so a recipe can override any of them.
        configure((system, renderer));
        var effect = o.AddComponent<T>();
        effect.ParticleSystem = system;
        effect.ParticleRenderer = renderer;
        return effect;
    }
}
