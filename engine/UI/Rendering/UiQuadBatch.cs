using System.Runtime.InteropServices;

namespace Engine.UI.Rendering;

/// <summary>A frame's interface quads in drawing order, kept in one array that goes to the GPU
/// as it is, and grouped into runs of one texture and one clip, each run one draw call.
/// The array lives from frame to frame: a quad equal to the one in its slot last frame is not
/// marked changed, so a still frame uploads nothing. Quads that cannot show (fully transparent,
/// or outside the clip) are left out.</summary>
internal sealed class UiQuadBatch
{
    /// <summary>A corner: position in window pixels (y downward), atlas coordinates and straight RGBA.</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Vertex
    {
        public float X, Y, U, V;
        public uint Rgba;

        public Vertex(float x, float y, float u, float v, uint rgba)
        {
            X = x; Y = y; U = u; V = v; Rgba = rgba;
        }
    }

    /// <summary>Four corners, drawn as the triangles 0-1-2 and 0-2-3 (upper-left, lower-left,
    /// lower-right, upper-right for an upright rectangle).</summary>
    [StructLayout(LayoutKind.Sequential)]
    public struct Corners
    {
        public Vertex V0, V1, V2, V3;
    }

    /// <summary>A scissor rectangle in window pixels from the top-left.</summary>
    public readonly record struct Scissor(int X, int Y, int Width, int Height);

    /// <summary>Consecutive quads of one texture under one clip (none when <see cref="Clip"/> is null).</summary>
    public struct Run
    {
        public uint Texture;
        public Scissor? Clip;
        public int First, Count;
    }

    public static readonly int VertexBytes = Marshal.SizeOf<Vertex>();
    public static readonly int QuadBytes = Marshal.SizeOf<Corners>();

    private Corners[] _quads = new Corners[256];
    private Run[] _runs = new Run[16];
    private int _count, _runCount;
    private int _sentRuns;
    private int _validQuads;
    private int _dirtyFirst = int.MaxValue, _dirtyEnd;
    private Scissor? _clip;

    /// <summary>Quads written this frame.</summary>
    public int Count => _count;

    /// <summary>How many quads the array holds; the GPU buffer should hold as many.</summary>
    public int Capacity => _quads.Length;

    /// <summary>The quads as they go to the GPU buffer.</summary>
    public ReadOnlySpan<Corners> Quads => _quads;

    /// <summary>The runs not yet handed out for drawing.</summary>
    public ReadOnlySpan<Run> PendingRuns => _runs.AsSpan(_sentRuns, _runCount - _sentRuns);

    /// <summary>Starts a frame: the quads that come are compared with last frame's in the same slots.</summary>
    public void Begin()
    {
        _count = _runCount = _sentRuns = 0;
        _clip = null;
    }

    public void SetClip(Scissor? clip) => _clip = clip;

    /// <summary>Adds a quad of <paramref name="texture"/> under the current clip.</summary>
    public void Add(uint texture, in Corners q)
    {
        if (Transparent(q)) return;
        if (_clip is { } c && Outside(q, c)) return;
        if (_count == _quads.Length) Array.Resize(ref _quads, _quads.Length * 2);
        ref var slot = ref _quads[_count];
        if (_count >= _validQuads || !Same(slot, q))
        {
            slot = q;
            _dirtyFirst = Math.Min(_dirtyFirst, _count);
            _dirtyEnd = _count + 1;
        }
        if (_runCount > _sentRuns)
        {
            ref var last = ref _runs[_runCount - 1];
            if (last.Texture == texture && last.Clip == _clip)
            {
                last.Count++;
                _count++;
                return;
            }
        }
        if (_runCount == _runs.Length) Array.Resize(ref _runs, _runs.Length * 2);
        _runs[_runCount++] = new Run { Texture = texture, Clip = _clip, First = _count, Count = 1 };
        _count++;
    }

    /// <summary>The changed slots since the last call, which the caller then uploads; false when
    /// the GPU buffer already holds every quad of this frame.</summary>
    /// <summary>Whether quads changed since the last <see cref="TakeChanged"/>.</summary>
    public bool HasChanges => _dirtyEnd > _dirtyFirst;

    public bool TakeChanged(out int first, out int count)
    {
        if (_dirtyEnd <= _dirtyFirst)
        {
            first = count = 0;
            return false;
        }
        first = _dirtyFirst;
        count = _dirtyEnd - _dirtyFirst;
        // Slots are written from the start each frame, so there is no gap below the changed range.
        _validQuads = Math.Max(_validQuads, _dirtyEnd);
        _dirtyFirst = int.MaxValue;
        _dirtyEnd = 0;
        return true;
    }

    /// <summary>Marks the pending runs drawn: quads that come next start new runs behind them.</summary>
    public void MarkSent() => _sentRuns = _runCount;

    /// <summary>The GPU buffer lost its contents (it was made anew): this frame's quads count as changed.</summary>
    public void Invalidate()
    {
        _validQuads = 0;
        if (_count == 0) return;
        _dirtyFirst = 0;
        _dirtyEnd = Math.Max(_dirtyEnd, _count);
    }

    private static bool Transparent(in Corners q) =>
        (q.V0.Rgba >> 24) == 0 && (q.V1.Rgba >> 24) == 0 && (q.V2.Rgba >> 24) == 0 && (q.V3.Rgba >> 24) == 0;

    // Pixels are covered by their centres: a quad that at most touches the clip's edge draws nothing in it.
    private static bool Outside(in Corners q, Scissor c)
    {
        float x0 = MathF.Min(MathF.Min(q.V0.X, q.V1.X), MathF.Min(q.V2.X, q.V3.X));
        float x1 = MathF.Max(MathF.Max(q.V0.X, q.V1.X), MathF.Max(q.V2.X, q.V3.X));
        float y0 = MathF.Min(MathF.Min(q.V0.Y, q.V1.Y), MathF.Min(q.V2.Y, q.V3.Y));
        float y1 = MathF.Max(MathF.Max(q.V0.Y, q.V1.Y), MathF.Max(q.V2.Y, q.V3.Y));
        return x1 <= c.X || x0 >= c.X + c.Width || y1 <= c.Y || y0 >= c.Y + c.Height;
    }

    private static bool Same(in Corners a, in Corners b) =>
        MemoryMarshal.AsBytes(new ReadOnlySpan<Corners>(in a)).SequenceEqual(MemoryMarshal.AsBytes(new ReadOnlySpan<Corners>(in b)));
}
