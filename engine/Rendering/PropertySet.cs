/*
 * Stores values by integer id in four parallel arrays, where one index describes one entry and
 * only slots below _count are in use. Set overwrites or appends, TryGet reads back, and both find
 * the slot by linear search. Version rises with each Set, even of an equal value.
 */
using System.Numerics;

namespace Engine.Rendering;

/// <summary>Named shader values (colours, floats, vectors, textures) kept in small arrays; the
/// storage behind materials and property blocks.</summary>
internal sealed class PropertySet
{
    private int[] _ids = new int[4];
    private Vector4[] _values = new Vector4[4];
    private Texture?[] _textures = new Texture?[4];
    private PropertyKind[] _kinds = new PropertyKind[4];
    private int _count;

    public int Count => _count;

    public int Version { get; private set; }

    public void Clear()
    {
        if (_count == 0) return;
        // Textures are the only references here, so wiping them is enough to release them.
        Array.Clear(_textures, 0, _count);
        _count = 0;
        Version++;
    }

    public void Set(int id, PropertyKind kind, Vector4 value, Texture? texture)
    {
        int i = IndexOf(id);
        if (i < 0)
        {
            if (_count == _ids.Length) Grow();
            i = _count++;
            _ids[i] = id;
        }
        // An id has one slot whatever its kind: setting a Float over a Color replaces it, and
        // TryGet for Color then fails.
        _kinds[i] = kind;
        _values[i] = value;
        _textures[i] = texture;
        Version++;
    }

    public bool TryGet(int id, PropertyKind kind, out Vector4 value, out Texture? texture)
    {
        int i = IndexOf(id);
        if (i >= 0 && _kinds[i] == kind)
        {
            value = _values[i];
            texture = _textures[i];
            return true;
        }
        value = default;
        texture = null;
        return false;
    }

    public void CopyTo(PropertySet other)
    {
        // The target must be another set, since clearing this one would zero the count the loop
        // reads.
        other.Clear();
        for (int i = 0; i < _count; i++) other.Set(_ids[i], _kinds[i], _values[i], _textures[i]);
    }

    private int IndexOf(int id)
    {
        for (int i = 0; i < _count; i++)
            if (_ids[i] == id) return i;
        return -1;
    }

    private void Grow()
    {
        int n = _ids.Length * 2;
        Array.Resize(ref _ids, n);
        Array.Resize(ref _values, n);
        Array.Resize(ref _textures, n);
        Array.Resize(ref _kinds, n);
    }
}

internal enum PropertyKind : byte
{
    Color,
    Float,
    Vector,
    Texture,
}
