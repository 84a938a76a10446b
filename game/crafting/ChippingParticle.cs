namespace Game.Crafting;

/// <summary>The chips of a bubble knocked off the piece.</summary>
public sealed class ChippingParticle : ParticleObject;
