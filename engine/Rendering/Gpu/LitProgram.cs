using Engine.Platform;
using Raylib_cs;

namespace Engine.Rendering.Gpu;

/// <summary>The optional parts of the lit shader; each set is compiled as its own program.</summary>
[Flags]
internal enum LitFeatures
{
    None = 0,
    Textured = 1,

    /// <summary>A soft round dot from the texture coordinates (contact shadows, untextured billboards).</summary>
    Disc = 2,
    Unlit = 4,

    /// <summary>Reflections of the studio, for smooth and metal surfaces.</summary>
    Reflections = 8,

    /// <summary>Faceted glints and inner colour of gems.</summary>
    Sparkle = 16,

    /// <summary>Opaque billboards: pixels outside the dot (or below half the texture's alpha)
    /// are cut away, since an opaque surface is drawn without blending.</summary>
    Cutout = 32,
    All = 63,
}

/// <summary>The lit shader compiled for one set of <see cref="LitFeatures"/>, with its uniform locations.</summary>
internal sealed class LitProgram
{
    public LitProgram(LitFeatures features)
    {
        string defines = Defines(features);
        Shader = Raylib.LoadShaderFromMemory(defines + Shaders.LitVertexBody, defines + Shaders.LitFragmentBody);
        ViewProj = Raylib.GetShaderLocation(Shader, "viewProj");
        ViewPos = Raylib.GetShaderLocation(Shader, "viewPos");
        LightDir = Raylib.GetShaderLocation(Shader, "lightDir");
        LightColor = Raylib.GetShaderLocation(Shader, "lightColor");
        Sky = Raylib.GetShaderLocation(Shader, "skyColor");
        Ground = Raylib.GetShaderLocation(Shader, "groundColor");
        Ambient = Raylib.GetShaderLocation(Shader, "ambient");
        Metallic = Raylib.GetShaderLocation(Shader, "metallic");
        Smoothness = Raylib.GetShaderLocation(Shader, "smoothness");
        Shininess = Raylib.GetShaderLocation(Shader, "shininess");
        Sparkle = Raylib.GetShaderLocation(Shader, "sparkle");
        Rim = Raylib.GetShaderLocation(Shader, "rim");
        TexScale = Raylib.GetShaderLocation(Shader, "texScale");
        Texture = Raylib.GetShaderLocation(Shader, "texture0");
        if (Shader.Id == 0) AppLog.Error($"The lit shader ({features}) did not compile; those objects are not drawn.");
    }

    public Shader Shader { get; }

    public bool Compiled => Shader.Id != 0;

    public int ViewProj { get; }

    public int ViewPos { get; }

    public int LightDir { get; }

    public int LightColor { get; }

    public int Sky { get; }

    public int Ground { get; }

    public int Ambient { get; }

    public int Metallic { get; }

    public int Smoothness { get; }

    public int Shininess { get; }

    public int Sparkle { get; }

    public int Rim { get; }

    public int TexScale { get; }

    public int Texture { get; }

    /// <summary>The camera whose view and lighting were last given to this program, so they go up once a camera.</summary>
    public int CameraPass { get; set; } = -1;

    /// <param name="billboard">Camera-facing particle quads: with an opaque material they are cut out to their dot.</param>
    public static LitFeatures FeaturesFor(Material material, bool textured, bool disc, bool billboard = false)
    {
        var f = LitFeatures.None;
        if (textured) f |= LitFeatures.Textured;
        if (disc) f |= LitFeatures.Disc;
        if (billboard && (textured || disc) && material.Surface == SurfaceType.Opaque) f |= LitFeatures.Cutout;
        if (material.Unlit) return f | LitFeatures.Unlit;
        if (material.Smoothness > 0.3f || material.Metallic > 0f) f |= LitFeatures.Reflections;
        if (material.Sparkle > 0f) f |= LitFeatures.Sparkle;
        return f;
    }

    private static string Defines(LitFeatures features)
    {
        var defines = new System.Text.StringBuilder("#version 330\n");
        foreach (var feature in Enum.GetValues<LitFeatures>())
        {
            if (feature is LitFeatures.None or LitFeatures.All || (features & feature) == 0) continue;
            defines.Append("#define ").Append(feature.ToString().ToUpperInvariant()).Append('\n');
        }
        return defines.ToString();
    }
}
