using Engine.Core;
using Engine.Rendering;

namespace Engine.Animation;

/// <summary>A call made when an animation passes a time of its clip: the method named
/// <see cref="Function"/> on every behaviour of the animator's object, with the text parameter
/// when the method takes one.</summary>
public sealed record AnimationEvent(float Time, string Function, string? Parameter = null);

/// <summary>Keyframed tracks on an object or its descendants (by a path of child names, ""
/// for the object itself) and code-driven tracks, with events at times of the clip.</summary>
public sealed class AnimationClip
{
    private readonly List<ClipTrack> _tracks = new();
    private readonly List<AnimationEvent> _events = new();
    private float? _length;

    public AnimationClip(string name) => Name = name;

    public string Name { get; }

    /// <summary>Seconds of the clip: as set, else the end of its last track or event.</summary>
    public float Length
    {
        get
        {
            if (_length is { } l) return l;
            float end = 0f;
            foreach (var t in _tracks) end = MathF.Max(end, t.Length);
            foreach (var e in _events) end = MathF.Max(end, e.Time);
            return end;
        }
        set => _length = Math.Max(0f, value);
    }

    public bool Loop { get; set; }

    internal IReadOnlyList<ClipTrack> Tracks => _tracks;

    /// <summary>Events in time order.</summary>
    public IReadOnlyList<AnimationEvent> Events => _events;

    public AnimationClip LocalPosition(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new VectorTrack(path, x, y, z, static (o, v) => o.Transform.LocalPosition = v));

    public AnimationClip LocalScale(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new VectorTrack(path, x, y, z, static (o, v) => o.Transform.LocalScale = v));

    /// <summary>Uniform scale from one curve.</summary>
    public AnimationClip LocalScale(string path, AnimationCurve uniform) =>
        Add(new VectorTrack(path, uniform, uniform, uniform, static (o, v) => o.Transform.LocalScale = v));

    /// <summary>Local rotation as Euler angles in degrees.</summary>
    public AnimationClip LocalEulerAngles(string path, AnimationCurve x, AnimationCurve y, AnimationCurve z) =>
        Add(new VectorTrack(path, x, y, z, static (o, v) => o.Transform.LocalRotation = MathUtil.FromEulerDegrees(v)));

    /// <summary>A colour of the renderer on the object (by default its "_Color").</summary>
    public AnimationClip Color(string path, AnimationCurve r, AnimationCurve g, AnimationCurve b, AnimationCurve a, string property = "_Color") =>
        Add(new ColorTrack(path, r, g, b, a, ShaderProperty.ToId(property)));

    /// <summary>Any property, through a setter.</summary>
    public AnimationClip Float(string path, AnimationCurve curve, Action<SceneObject, float> setter) =>
        Add(new FloatTrack(path, curve, setter));

    /// <summary>A track driven by code: called with the object and the time into the clip in seconds.</summary>
    public AnimationClip Code(string path, float length, Action<SceneObject, float> apply) =>
        Add(new CodeTrack(path, length, apply));

    public AnimationClip Event(float time, string function, string? parameter = null)
    {
        _events.Add(new AnimationEvent(Math.Max(0f, time), function, parameter));
        _events.Sort(static (a, b) => a.Time.CompareTo(b.Time));
        return this;
    }

    private AnimationClip Add(ClipTrack track)
    {
        _tracks.Add(track);
        return this;
    }
}
