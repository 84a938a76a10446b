using System.Numerics;

namespace Game.Crafting;

/// <summary>A pool of one kind of particle effect, parked far off screen.</summary>
public sealed class ParticlePool(SceneObject itemContainer, Template<ParticleObject> template)
    : Pool<ParticleObject>(itemContainer, template)
{
    public static readonly Vector3 Parking = new(2000f, 2000f, 0f);

    public void Initialize(int count)
    {
        SetInitialPosition(Parking);
        Warm(count);
    }
}
