namespace Engine.Core;

/// <summary>Ends a <see cref="World.Construct"/> block.</summary>
public readonly struct ConstructionScope(World world) : IDisposable
{
    public void Dispose() => world.EndConstruct();
}
