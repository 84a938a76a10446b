using System.Runtime.InteropServices;
using Engine.Core;

namespace Engine.Rendering.Gpu;

/// <summary>Everything a window frame would draw, written down as plain numbers while the frame
/// is recorded, and compared with the last frame that was put on the screen: an equal frame
/// need not be drawn again. Two buffers are swapped, so a steady frame allocates nothing.</summary>
internal sealed class FrameSignature
{
    private int[] _current = new int[1024];
    private int[] _shown = new int[1024];
    private int _count;
    private int _shownCount = -1;

    public void Begin() => _count = 0;

    public void Add(int value)
    {
        if (_count == _current.Length) Array.Resize(ref _current, _count * 2);
        _current[_count++] = value;
    }

    public void Add(float value) => Add(BitConverter.SingleToInt32Bits(value));

    public void Add(Color c)
    {
        Add(c.R);
        Add(c.G);
        Add(c.B);
        Add(c.A);
    }

    public void Add(string text)
    {
        Add(text.Length);
        foreach (char ch in text) Add(ch);
    }

    public void Add(ReadOnlySpan<float> values) => Add(MemoryMarshal.Cast<float, int>(values));

    public void Add(ReadOnlySpan<int> values)
    {
        if (_count + values.Length > _current.Length) Array.Resize(ref _current, Math.Max(_current.Length * 2, _count + values.Length));
        values.CopyTo(_current.AsSpan(_count));
        _count += values.Length;
    }

    /// <summary>What this frame holds so far.</summary>
    public ReadOnlySpan<int> Current => _current.AsSpan(0, _count);

    /// <summary>Whether this frame equals the one on the screen.</summary>
    public bool SameAsShown => _count == _shownCount && _current.AsSpan(0, _count).SequenceEqual(_shown.AsSpan(0, _count));

    /// <summary>This frame is now the one on the screen.</summary>
    public void Shown()
    {
        (_current, _shown) = (_shown, _current);
        _shownCount = _count;
        _count = 0;
    }

    /// <summary>Forgets the frame on the screen, so the next frame is drawn whatever it holds.</summary>
    public void Forget() => _shownCount = -1;
}
