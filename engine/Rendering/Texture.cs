/*
 * Holds what all textures share: a positive size fixed at construction, a name, a filter mode and
 * a number by which the render queue sorts.
 */
namespace Engine.Rendering;

/// <summary>How a texture is sampled between texels.</summary>
public enum FilterMode
{
    Point,
    Bilinear,
}

/// <summary>An image the renderer can sample.</summary>
public abstract class Texture
{
    /// <summary>
    /// Shared by all textures and incremented atomically, so threads can't draw the same id; the
    /// first is 1.
    /// </summary>
    private static int s_nextId;

    protected Texture(int width, int height, string name)
    {
        if (width <= 0 || height <= 0) throw new ArgumentOutOfRangeException(nameof(width), "A texture needs a positive size.");
        Width = width;
        Height = height;
        Name = name;
        Id = Interlocked.Increment(ref s_nextId);
    }

    public int Width { get; }

    public int Height { get; }

    public string Name { get; set; }

    public FilterMode FilterMode { get; set; } = FilterMode.Bilinear;

    /// <summary>Identity for batching.</summary>
    internal int Id { get; }

    public override string ToString() => $"{GetType().Name}({Name}, {Width}x{Height})";
}
