using Game.Crafting;
using Game.Flow;

namespace Game.Scene;

/// <summary>The main scene's objects that the bot, the tests and the benchmarks reach.</summary>
public sealed class MainSceneParts
{
    public MainCamera Camera { get; set; } = null!;
    public InputController Input { get; set; } = null!;
    public BubblePool Pool { get; set; } = null!;
    public ParticleManager Particles { get; set; } = null!;
    public LevelManager Levels { get; set; } = null!;
    public CraftTableScript Craft { get; set; } = null!;

    /// <summary>The filler colour and shine materials by colour index, for the colour picker.</summary>
    public IReadOnlyList<(Material Color, Material Shine)> Colors { get; set; } = Array.Empty<(Material, Material)>();
}
