/*
 * Loads one Raylib font per face and rounded raster size when Get first needs it, and returns the
 * same Atlas from a dictionary on later calls. Loading creates a texture, so Get needs an open
 * Raylib window. The fonts stay loaded until Dispose unloads them, after which an Atlas obtained
 * earlier must not be drawn with.
 */
using Raylib_cs;

namespace Engine.UI.Rendering;

/// <summary>Glyph atlases rasterised from the font files at the pixel size text is drawn at,
/// so text is crisp at every scale. Very large sizes share atlases in small steps.</summary>
internal sealed unsafe class GlyphAtlases : IDisposable
{
    private static readonly int[] Codepoints = BuildCodepoints();
    private readonly Dictionary<(FontFace Face, int Size), Atlas> _atlases = new();

    internal sealed class Atlas
    {
        public Raylib_cs.Font Font;
        public readonly Dictionary<int, int> Index = new();
        public float EmPixels;
        public float AscentPixels;
        public int Fallback;
    }

    private static int[] BuildCodepoints()
    {
        var list = new List<int>();
        for (int c = 32; c < 127; c++) list.Add(c);
        for (int c = 160; c < 384; c++) list.Add(c);
        list.AddRange(new[] { 0x2013, 0x2014, 0x2018, 0x2019, 0x201C, 0x201D, 0x2022, 0x2026, 0x20AC, 0x2190, 0x2191, 0x2192, 0x2193, 0x2122, 0x2713, 0x2605, 0x2665 });
        return list.ToArray();
    }

    /// <summary>The atlas line height in pixels for an em of <paramref name="emPixels"/>.</summary>
    private static int RasterSize(FontFace face, float emPixels)
    {
        float extent = face.Ascender - face.Descender;
        int size = Math.Max(4, (int)MathF.Round(emPixels * extent));
        // Above 160, sizes round up to a multiple of 8: 161 to 168 all give 168 and share one
        // atlas.
        if (size > 160) size = (size + 7) / 8 * 8;
        return Math.Min(size, 640);
    }

    public Atlas? Get(FontFace face, float emPixels)
    {
        if (face.FilePath == null) return null;
        int size = RasterSize(face, emPixels);
        if (_atlases.TryGetValue((face, size), out var atlas)) return atlas;
        atlas = new Atlas { Font = Raylib.LoadFontEx(face.FilePath, size, Codepoints, Codepoints.Length) };
        float extent = face.Ascender - face.Descender;
        // Derived from the rounded, capped size rather than the em asked for: size 20 with an
        // extent of 1.25 gives 16. Drawing at the requested em therefore means scaling by emPixels
        // / EmPixels.
        atlas.EmPixels = size / extent;
        atlas.AscentPixels = face.Ascender * atlas.EmPixels;
        Raylib.SetTextureFilter(atlas.Font.Texture, TextureFilter.Bilinear);
        for (int i = 0; i < atlas.Font.GlyphCount; i++) atlas.Index[atlas.Font.Glyphs[i].Value] = i;
        // A position in the font's glyph array, not a codepoint; 0 if '?' is not in the index.
        atlas.Fallback = atlas.Index.TryGetValue('?', out int q) ? q : 0;
        _atlases[(face, size)] = atlas;
        return atlas;
    }

    public void Dispose()
    {
        foreach (var a in _atlases.Values) Raylib.UnloadFont(a.Font);
        _atlases.Clear();
    }
}
