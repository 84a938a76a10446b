using System.Collections.Concurrent;
using System.Reflection;
using Engine.Core;
using Engine.Platform;

namespace Engine.Animation;

/// <summary>Plays states by name on layers. A state played during a frame takes over at that
/// frame's animation step; then each frame the layer's clip time advances, its tracks are
/// applied to the object and its descendants, and the events passed call methods by name on
/// the object's behaviours. Disabling the animator freezes it in its pose.</summary>
public sealed class Animator : Behaviour
{
    private static readonly ConcurrentDictionary<(Type, string), MethodInfo?> s_methods = new();

    private readonly List<Layer> _layers = new();
    private readonly Dictionary<string, SceneObject?> _paths = new(StringComparer.Ordinal);
    private readonly List<Behaviour> _receivers = new();
    private AnimationSystem? _system;

    /// <summary>Multiplies every state's speed.</summary>
    public float Speed { get; set; } = 1f;

    /// <summary>Runs on real time, so it goes on while the time scale is 0.</summary>
    public bool UseUnscaledTime { get; set; }

    private sealed class Layer
    {
        public readonly Dictionary<string, AnimatorState> States = new(StringComparer.Ordinal);
        public AnimatorState? Default;
        public AnimatorState? Current;
        public float Time;
        public bool Fresh;
        public AnimatorState? Requested;
        public float RequestedTime;
    }

    /// <summary>Adds a state; the first state of a layer is the one it starts in.</summary>
    public AnimatorState AddState(string name, AnimationClip? clip, int layer = 0)
    {
        if (layer < 0) throw new ArgumentOutOfRangeException(nameof(layer));
        while (_layers.Count <= layer) _layers.Add(new Layer());
        var l = _layers[layer];
        var state = new AnimatorState(name, clip, layer);
        l.States[name] = state;
        if (l.Default == null)
        {
            l.Default = state;
            if (IsActiveAndEnabled && l.Current == null && l.Requested == null) Request(l, state, 0f);
        }
        return state;
    }

    /// <summary>Plays a state on one layer, or on every layer that has it (layer -1). A normalized
    /// time of 0 starts from the beginning; the default (negative infinity) carries on when the
    /// state is already playing and starts it from the beginning otherwise.</summary>
    public void Play(string state, int layer = -1, float normalizedTime = float.NegativeInfinity)
    {
        bool found = false;
        for (int i = 0; i < _layers.Count; i++)
        {
            if (layer >= 0 && layer != i) continue;
            var l = _layers[i];
            if (!l.States.TryGetValue(state, out var s)) continue;
            found = true;
            if (float.IsNegativeInfinity(normalizedTime))
            {
                if ((l.Requested ?? l.Current) == s) continue;
                Request(l, s, 0f);
            }
            else Request(l, s, normalizedTime);
        }
        if (!found) AppLog.Warning($"Animator on '{Name}' has no state '{state}'{(layer >= 0 ? $" on layer {layer}" : "")}.");
    }

    /// <summary>The state a layer is in. A state played this frame shows here after the animation step.</summary>
    public AnimatorStateInfo GetCurrentStateInfo(int layer = 0)
    {
        if ((uint)layer >= (uint)_layers.Count || _layers[layer].Current is not { } s) return new AnimatorStateInfo("", 0f, 0f, false);
        var l = _layers[layer];
        float length = s.Clip?.Length ?? 0f;
        return new AnimatorStateInfo(s.Name, s.Length, length > 0f ? l.Time / length : 1f, s.Loop);
    }

    protected override void OnEnable()
    {
        _system = SceneObject.World.GetSystem<AnimationSystem>();
        _system.Add(this);
        foreach (var l in _layers)
            if (l.Current == null && l.Requested == null && l.Default != null) Request(l, l.Default, 0f);
    }

    protected override void OnDisable() => _system?.Remove(this);

    private static void Request(Layer l, AnimatorState s, float normalizedTime)
    {
        l.Requested = s;
        l.RequestedTime = float.IsFinite(normalizedTime) ? normalizedTime : 0f;
    }

    /// <summary>The animation step: take over played states, advance, apply, raise events.</summary>
    internal void Step(float dt)
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            var l = _layers[i];
            if (l.Requested is { } next)
            {
                l.Current = next;
                l.Time = l.RequestedTime * (next.Clip?.Length ?? 0f);
                l.Requested = null;
                l.Fresh = true;
            }
            if (l.Current is not { Clip: { } clip } state) continue;
            float from = l.Time;
            bool fresh = l.Fresh;
            l.Fresh = false;
            if (!fresh) l.Time += dt * state.Speed * Speed;
            float length = clip.Length;
            float to = l.Time;
            if (!clip.Loop && to > length) to = l.Time = length;
            Sample(clip, to);
            RaiseEvents(clip, from, to, fresh);
            if (!clip.Loop && to >= length && !fresh && state.Next != null && l.Requested == null && l.States.TryGetValue(state.Next, out var after))
                Request(l, after, 0f);
        }
    }

    private void Sample(AnimationClip clip, float time)
    {
        float length = clip.Length;
        float t = clip.Loop && length > 0f ? time % length : time;
        var tracks = clip.Tracks;
        for (int i = 0; i < tracks.Count; i++)
        {
            var track = tracks[i];
            if (Resolve(track.Path) is { } target) track.Apply(target, t);
        }
    }

    /// <summary>Events in (from, to], and those at <paramref name="from"/> itself when the state has just begun.</summary>
    private void RaiseEvents(AnimationClip clip, float from, float to, bool fresh)
    {
        var events = clip.Events;
        if (events.Count == 0) return;
        float length = clip.Length;
        if (!clip.Loop || length <= 0f)
        {
            RaiseBetween(events, from, to, fresh);
            return;
        }
        // A looping clip: an event happens at its time in every cycle the step reaches.
        int first = (int)MathF.Floor(from / length), last = Math.Min(first + 64, (int)MathF.Floor(to / length));
        for (int k = first; k <= last; k++)
            for (int i = 0; i < events.Count; i++)
            {
                float at = k * length + events[i].Time;
                if ((at > from || (fresh && at == from)) && at <= to) Send(events[i]);
            }
    }

    private void RaiseBetween(IReadOnlyList<AnimationEvent> events, float from, float to, bool includeFrom)
    {
        for (int i = 0; i < events.Count; i++)
        {
            var e = events[i];
            if ((e.Time > from || (includeFrom && e.Time == from)) && e.Time <= to) Send(e);
        }
    }

    private void Send(AnimationEvent e)
    {
        _receivers.Clear();
        var comps = SceneObject.Components;
        for (int i = 0; i < comps.Count; i++)
            if (comps[i] is Behaviour b && !b.IsDestroyed) _receivers.Add(b);
        bool handled = false;
        foreach (var b in _receivers)
        {
            var method = s_methods.GetOrAdd((b.GetType(), e.Function), static key => FindMethod(key.Item1, key.Item2));
            if (method == null) continue;
            handled = true;
            try
            {
                var ps = method.GetParameters();
                method.Invoke(b, ps.Length == 0 ? null : new object?[] { Argument(ps[0].ParameterType, e) });
            }
            catch (TargetInvocationException ex) { AppLog.Exception(ex.InnerException ?? ex); }
        }
        if (!handled) AppLog.Warning($"Animation event '{e.Function}' on '{Name}' has no receiver.");
    }

    private static object? Argument(Type type, AnimationEvent e)
    {
        if (type == typeof(string)) return e.Parameter ?? "";
        if (type == typeof(AnimationEvent)) return e;
        if (type == typeof(float)) return float.TryParse(e.Parameter, System.Globalization.NumberStyles.Float, System.Globalization.CultureInfo.InvariantCulture, out float f) ? f : 0f;
        if (type == typeof(int)) return int.TryParse(e.Parameter, System.Globalization.NumberStyles.Integer, System.Globalization.CultureInfo.InvariantCulture, out int n) ? n : 0;
        return null;
    }

    private static MethodInfo? FindMethod(Type type, string name)
    {
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        for (var t = type; t != null && t != typeof(Behaviour); t = t.BaseType)
            foreach (var m in t.GetMethods(flags | BindingFlags.DeclaredOnly))
            {
                if (m.Name != name) continue;
                var ps = m.GetParameters();
                if (ps.Length == 0) return m;
                if (ps.Length == 1 && (ps[0].ParameterType == typeof(string) || ps[0].ParameterType == typeof(float)
                    || ps[0].ParameterType == typeof(int) || ps[0].ParameterType == typeof(AnimationEvent))) return m;
            }
        return null;
    }

    private SceneObject? Resolve(string path)
    {
        if (path.Length == 0) return SceneObject;
        if (_paths.TryGetValue(path, out var found) && found is not { IsDestroyed: true }) return found;
        SceneObject? o = SceneObject;
        foreach (var part in path.Split('/'))
        {
            SceneObject? next = null;
            foreach (var c in o!.Children)
                if (c.Name == part) { next = c; break; }
            o = next;
            if (o == null) break;
        }
        _paths[path] = o;
        return o;
    }
}
