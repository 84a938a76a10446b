/*
 * Turns the authored colours and skins into material lists and adds a fixed set of named materials
 * for tools, foam, gem and effects. The constructor walks the content in order, so a material's
 * position in its list is the index of the colour or skin it came from, and lists filled in the
 * same loop stay in step. Scene building relies on that: it pairs colour with shine by position
 * and reads table, mould and mould inner with one skin index. The named materials exist once per
 * instance, while Deco and Glow make a new one on each call.
 */
using Game.Data;

namespace Game.Scene;

/// <summary>The materials of the bench, built once from the authored colours and skins.</summary>
public sealed class GameMaterials
{
    public GameMaterials(GameContent content)
    {
        foreach (var c in content.Colors)
        {
            // Add exactly one entry here and one to ShineMaterials per colour; the colour picker's
            // pairs are zipped from the two lists, so a skipped entry would shift later pairs.
            ColorMaterials.Add(new Material($"filler {c.Name}") { Color = c.Color, EmissionColor = c.Emission, Smoothness = 0.72f, Rim = 0.45f });
            // Polished metal: a mirror-sharp highlight, a bright rim and a faint glow of its own
            // colour, so the piece reads as gold in the bench's soft light.
            var metal = Metal(c.Shine);
            // The glow is 16% of the metal colour. Alpha is then set to 1 so that the scaling
            // cannot leave it at a fraction.
            ShineMaterials.Add(new Material($"shine {c.Name}")
            {
                Color = metal, Metallic = 0.9f, Smoothness = 0.95f, Sparkle = 0.7f, Rim = 0.8f,
                EmissionColor = (metal * 0.16f) with { A = 1f },
            });
        }
        // Content without colours still yields one filler and one shine, because the scene builder
        // reads index 0 of both lists. The shine here must stay plain Gold to agree with
        // FirstShine, which colours the levels prepared ahead of the scene.
        if (ColorMaterials.Count == 0)
        {
            ColorMaterials.Add(new Material("filler") { Color = Color.Hex("#f4a6c0"), Smoothness = 0.72f });
            ShineMaterials.Add(new Material("shine") { Color = Gold, Metallic = 0.92f, Smoothness = 0.88f });
        }
        // One entry per skin goes to each of the three lists. There is no fallback as for colours,
        // so without table skins they stay empty.
        foreach (var s in content.TableSkins)
        {
            Tables.Add(new Material($"table {s.Name}") { Color = s.Table, Smoothness = 0.25f, Rim = 0.15f });
            Moulds.Add(new Material($"mould {s.Name}") { Color = s.JewelryTable, Smoothness = 0.35f, Rim = 0.2f });
            MouldInners.Add(new Material($"mould inner {s.Name}") { Color = s.JewelryTableBG, Smoothness = 0.2f, Rim = 0.1f });
        }
        foreach (var s in content.FillerSkins)
        {
            GunBodies.Add(new Material($"gun {s.Name}") { Color = s.Body, Smoothness = 0.7f, Metallic = 0.15f, Rim = 0.4f });
            GunAccents.Add(new Material($"gun accent {s.Name}") { Color = s.Accent, Smoothness = 0.8f, Metallic = 0.5f });
        }
    }

    /// <summary>
    /// Metal moves a fifth of the way from here to the shine: a blue of 0.29 mixed with a shine
    /// blue of 1 gives 0.29 + 0.2 * 0.71, about 0.43.
    /// </summary>
    public static readonly Color Gold = Color.Hex("#f7c24a");

    /// <summary>The polished metal of a colour's shine: gold with a fifth of the colour.</summary>
    public static Color Metal(Color shine) => Color.Lerp(Gold, shine, 0.2f);

    /// <summary>The colour of the first shine material <see cref="GameMaterials(GameContent)"/> makes.</summary>
    public static Color FirstShine(GameContent content) => content.Colors.Count > 0 ? Metal(content.Colors[0].Shine) : Gold;

    public List<Material> ColorMaterials { get; } = new();
    public List<Material> ShineMaterials { get; } = new();
    public List<Material> Tables { get; } = new();
    public List<Material> Moulds { get; } = new();
    public List<Material> MouldInners { get; } = new();
    public List<Material> GunBodies { get; } = new();
    public List<Material> GunAccents { get; } = new();

    /// <summary>
    /// Bubbles built from the scene's template share this one instance, so changing it at run time
    /// recolours them together.
    /// </summary>
    public Material Bubble { get; } = new("bubble") { Color = Color.Hex("#f4a6c0"), Smoothness = 0.9f, Rim = 0.55f };
    public Material Steel { get; } = new("steel") { Color = Color.Hex("#d9dde6"), Metallic = 0.85f, Smoothness = 0.8f };
    public Material Wood { get; } = new("handle wood") { Color = Color.Hex("#c98f5e"), Smoothness = 0.35f };
    public Material Rubber { get; } = new("rubber") { Color = Color.Hex("#6d6a86"), Smoothness = 0.4f };
    public Material SpongeFoam { get; } = new("sponge") { Color = Color.Hex("#ffe07a"), Smoothness = 0.15f, Rim = 0.3f };
    public Material SpongeScrub { get; } = new("sponge scrub") { Color = Color.Hex("#7fd0a3"), Smoothness = 0.2f };
    public Material Foam { get; } = new("foam") { Color = new Color(1f, 1f, 1f, 0.85f), MainTexture = SoftDot, Surface = SurfaceType.Transparent, Unlit = true, DoubleSided = true };
    public Material Puff { get; } = new("puff") { Color = Color.White, MainTexture = SoftDot, Surface = SurfaceType.Transparent, Unlit = true, DoubleSided = true };
    public Material Sparkle { get; } = new("sparkle") { Color = new Color(1f, 0.95f, 0.8f), MainTexture = SoftDot, Surface = SurfaceType.Additive, Unlit = true, DoubleSided = true };

    /// <summary>A round dot that fades to its edge, for puffs, foam and sparks.</summary>
    private static Texture2D SoftDot { get; } = MakeSoftDot(32);

    private static Texture2D MakeSoftDot(int n)
    {
        var t = new Texture2D(n, n, "soft dot");
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                // Pixel centres are mapped to -1..1 on both axes: with n = 32, x = 0 gives -0.969
                // and x = 31 gives 0.969, which keeps the dot symmetric.
                float dx = (x + 0.5f) / n * 2f - 1f, dy = (y + 0.5f) / n * 2f - 1f;
                // Falls from 1 in the middle to 0 at distance 1; the corners lie farther out and
                // would go negative without the clamp.
                float a = MathUtil.Clamp01(1f - MathF.Sqrt(dx * dx + dy * dy));
                // The smoothstep curve flattens the fade at both ends, so neither centre nor rim
                // shows a crease: 0.5 stays 0.5, but 0.25 drops to about 0.16.
                t.SetPixel(x, y, new Color(1f, 1f, 1f, a * a * (3f - 2f * a)));
            }
        t.Apply();
        return t;
    }
    /// <summary>The finished piece's stone: a faceted, glinting pastel gem.</summary>
    public Material Gem { get; } = new("gem") { Color = Color.Hex("#ff8fc8"), EmissionColor = Color.Hex("#3a1030"), Smoothness = 0.97f, Metallic = 0.2f, Sparkle = 1f, Rim = 0.9f };

    /// <summary>The bright band that sweeps across a polished piece.</summary>
    public Material Glint { get; } = new("glint") { Color = new Color(1f, 0.97f, 0.88f, 0.7f), Surface = SurfaceType.Additive, Unlit = true, DoubleSided = true };

    public Material Chip { get; } = new("chip") { Color = Color.White, Smoothness = 0.6f };

    /// <summary>Pastel decorations around the bench.</summary>
    public Material Deco(string hex, float smoothness = 0.4f, float metallic = 0f, float sparkle = 0f) =>
        new($"deco {hex}") { Color = Color.Hex(hex), Smoothness = smoothness, Metallic = metallic, Sparkle = sparkle };

    public Material Glow(string hex) => new($"glow {hex}") { Color = Color.Hex(hex), EmissionColor = Color.Hex(hex), Unlit = true };
}
