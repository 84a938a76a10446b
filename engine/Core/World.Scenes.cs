using System.Reflection;
using Engine.Platform;

namespace Engine.Core;

// Scenes: the first scene with the application's hooks around it, and the one requested load a
// frame carries out after its destruction pass.
public sealed partial class World
{
    private string? _pendingSceneLoad;

    internal void RequestSceneLoad(string name)
    {
        if (!Scenes.Has(name)) throw new ArgumentException($"No scene is registered as '{name}'.", nameof(name));
        _pendingSceneLoad ??= name;
    }

    /// <summary>Builds the first scene with the application's hooks around it.</summary>
    public void LoadFirstScene(string name, IEnumerable<Assembly>? hookAssemblies = null)
    {
        var hooks = ApplicationHooks.Collect(hookAssemblies ?? Array.Empty<Assembly>());
        ApplicationHooks.Run(hooks, ApplicationHookPhase.BeforeFirstScene);
        BuildScene(name);
        RunDestructionPass();
        ApplicationHooks.Run(hooks, ApplicationHookPhase.AfterFirstScene);
    }

    private void BuildScene(string name)
    {
        Scenes.SetActive(name);
        using (Construct())
        {
            try { Scenes.Build(name); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
        Scenes.RaiseLoaded(name);
    }

    private void CarryOutSceneLoad()
    {
        if (_pendingSceneLoad == null) return;
        string name = _pendingSceneLoad;
        _pendingSceneLoad = null;
        foreach (var root in _roots.ToArray())
            if (!root.Kept) MarkForDestruction(root);
        foreach (var s in _byUpdate) s.RunSceneUnloading();
        RunDestructionPass();
        BuildScene(name);
        RunDestructionPass();
    }
}
