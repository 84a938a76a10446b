namespace Game.Crafting;

/// <summary>The puff of a bubble landing.</summary>
public sealed class FillingParticle : ParticleObject;
