namespace Game.Crafting;

/// <summary>The broken bits of a table piece.</summary>
public sealed class BrokenParticle : ParticleObject;
