using Engine.Platform;

namespace Engine.Core;

public enum LoadSceneMode
{
    Single,
    Additive,
}

/// <summary>A scene by name, as the scene-loaded notification reports it.</summary>
public readonly record struct Scene(string Name)
{
}

/// <summary>Scenes are built by code from their names. Loading one replaces every root not kept.</summary>
public sealed class SceneRegistry
{
    private readonly World _world;
    private readonly Dictionary<string, Action> _builders = new(StringComparer.Ordinal);
    private Action<Scene, LoadSceneMode>? _loaded;

    internal SceneRegistry(World world) => _world = world;

    public Scene ActiveScene { get; private set; }

    public void Register(string name, Action build) => _builders[name] = build;

    public bool Has(string name) => _builders.ContainsKey(name);

    /// <summary>Asks for a single-mode load at the end of this frame (or the next, when asked
    /// during the destruction step).</summary>
    public void Load(string name) => _world.RequestSceneLoad(name);

    /// <summary>Raised after a scene is built, with its name and mode. Handler failures are logged.</summary>
    public event Action<Scene, LoadSceneMode> Loaded
    {
        add => _loaded += value;
        remove => _loaded -= value;
    }

    public IReadOnlyList<SceneObject> GetRootObjects() => _world.RootObjects;

    internal void SetActive(string name) => ActiveScene = new Scene(name);

    internal void Build(string name) => _builders[name]();

    internal void RaiseLoaded(string name)
    {
        var handlers = _loaded;
        if (handlers == null) return;
        foreach (var d in handlers.GetInvocationList())
        {
            try { ((Action<Scene, LoadSceneMode>)d)(new Scene(name), LoadSceneMode.Single); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }
}
