using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>Keeps the world's enabled renderers, cameras and lights, and at the draw step has
/// every camera draw the 3D scene (in a window; the headless host draws nothing). Runs before
/// the UI, which draws its canvases over the scene.</summary>
public sealed class RenderSystem : WorldSystem
{
    private readonly List<Renderer> _renderers = new();
    private readonly List<Camera> _cameras = new();
    private readonly RenderQueue _queue = new();

    public override int DrawOrder => SystemOrder.SceneDraw;

    public RenderSettings Settings { get; } = new();

    public IReadOnlyList<Camera> Cameras => _cameras;

    internal List<Light> Lights { get; } = new();

    public Camera? MainCamera
    {
        get
        {
            Camera? first = null;
            foreach (var c in _cameras)
            {
                if (c.SceneObject.Tag == Camera.MainCameraTag) return c;
                first ??= c;
            }
            return first;
        }
    }

    /// <summary>The direction and colour the scene is lit by.</summary>
    public (Vector3 Direction, Color Color) MainLight
    {
        get
        {
            foreach (var l in Lights)
                return (l.Direction, l.Color * l.Intensity);
            return (Vector3.Normalize(Settings.DefaultLightDirection), Settings.DefaultLightColor);
        }
    }

    internal void Add(Renderer r)
    {
        if (r.SystemIndex >= 0) return;
        r.SystemIndex = _renderers.Count;
        _renderers.Add(r);
    }

    internal void Remove(Renderer r)
    {
        int i = r.SystemIndex;
        if (i < 0 || i >= _renderers.Count || _renderers[i] != r) return;
        var last = _renderers[^1];
        _renderers[i] = last;
        last.SystemIndex = i;
        _renderers.RemoveAt(_renderers.Count - 1);
        r.SystemIndex = -1;
    }

    internal void AddCamera(Camera c)
    {
        _cameras.Add(c);
        _cameras.Sort(static (a, b) => a.Depth.CompareTo(b.Depth));
    }

    internal void RemoveCamera(Camera c) => _cameras.Remove(c);

    /// <summary>Fills the queue with what <paramref name="camera"/> sees, sorted for drawing.</summary>
    internal RenderQueue BuildQueue(Camera camera)
    {
        var (direction, _) = MainLight;
        _queue.Begin(camera, Settings, direction);
        int mask = camera.CullingMask;
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (r.ReceiveShadows && r.IsVisible && (mask & (1 << r.SceneObject.Layer)) != 0) _queue.AddReceiver(r);
        }
        var frustum = Frustum.From(camera.ViewProjectionMatrix);
        for (int i = 0; i < _renderers.Count; i++)
        {
            var r = _renderers[i];
            if (!r.IsVisible || (mask & (1 << r.SceneObject.Layer)) == 0) continue;
            if (r is MeshRenderer && !frustum.Intersects(r.Bounds)) continue;
            r.Submit(_queue);
        }
        _queue.Finish();
        return _queue;
    }

    protected override void Draw()
    {
        if (Graphics.Backend is not RaylibBackend backend) return;
        backend.DrawScene(this);
    }
}
