namespace Engine.Physics;

/// <summary>Whether a query reports trigger colliders.</summary>
public enum QueryTriggerInteraction
{
    /// <summary>Follow the scene's <see cref="PhysicsScene.QueriesHitTriggers"/> setting.</summary>
    UseGlobal = 0,
    Ignore = 1,
    Collide = 2,
}
