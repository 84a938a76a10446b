/*
 * Records the order in which the engine calls a component's hooks, as tag.hook entries in a list
 * that several probes can share, and lets a test run its own code inside Awake and Update.
 */
using Engine.Core;

namespace Engine.Tests.Core;

/// <summary>A behaviour that writes each hook it receives into a shared journal.</summary>
internal class Probe : Behaviour
{
    public List<string>? Journal;
    public string Tag = "";
    public Action<Probe>? OnUpdate;
    public Action<Probe>? OnAwake;

    private void Note(string hook) => Journal?.Add($"{Tag}.{hook}");

    protected override void Awake()
    {
        Note("awake");
        OnAwake?.Invoke(this);
    }

    protected override void OnEnable() => Note("enable");

    protected override void Start() => Note("start");

    protected override void Update()
    {
        Note("update");
        OnUpdate?.Invoke(this);
    }

    protected override void LateUpdate() => Note("late");

    protected override void OnDisable() => Note("disable");

    protected override void OnDestroy() => Note("destroy");

    protected override void OnApplicationPause(bool paused) => Note(paused ? "pause" : "resume");
}

internal static class ProbeExtensions
{
    public static Probe AddProbe(this SceneObject o, List<string> journal, string tag)
    {
        // Journal and Tag are set only once AddComponent has returned, so a hook that ran inside
        // that call would find Journal null and leave no entry.
        var p = o.AddComponent<Probe>();
        p.Journal = journal;
        p.Tag = tag;
        return p;
    }
}
