/*
 * Checks what the craft table does to its scene objects when a colour or a table skin is chosen
 * and when bubbles are sponged. Each test builds a one-level scene, then calls the game logic, the
 * craft table or the bubble pool directly instead of playing up to that point. The results are
 * read from materials, active flags and positions.
 */
using System.Numerics;
using Engine.Core;
using Engine.Painting;
using Engine.Rendering;
using Game.Data;
using Game.Flow;

namespace Game.Tests.Scene;

[Collection("Static state")]
public sealed class CraftTableTests : SceneTest
{
    [Fact]
    public void AColourChoiceWipesTheSpongedSurfaceAndRecoloursTheSponge()
    {
        BuildScene(OneLevel("hexagon", 40, 5));
        var surface = Parts.Craft.Jewelry!.GetComponent<PaintableSurface>()!;
        surface.Paint(new Vector2(0.3f, 0.3f), 0.2f, Color.White);
        // Proves that the stroke landed; without it the zero share below would also hold for a
        // surface that was never painted.
        Assert.True(surface.PaintedShare > 0f);
        var colour = new Material("mint") { Color = Color.Hex("#a6e3a1") };
        var shine = new Material("mint shine") { Color = Color.Hex("#d9f2d4") };
        GameLogic.Instance!.ColorSelected(colour, shine);
        Assert.Equal(0f, surface.PaintedShare);
        // Assert.Same asks for the very instances passed in: the shine goes to the piece, the
        // plain colour to the sponge's particles and the level state.
        Assert.Same(shine, Parts.Craft.Jewelry.GetComponent<MeshRenderer>()!.SharedMaterial);
        Assert.Same(colour, Parts.Input.SpongeTool!.ParticleSystemRenderer!.SharedMaterial);
        Assert.Same(colour, Parts.Levels.SelectedColorMaterial);
    }

    [Fact]
    public void ATableSkinShowsOnlyItsOwnDecorationsAndNoneBeyondTheLast()
    {
        BuildScene(OneLevel("ring", 40, 5));
        var craft = Parts.Craft;
        craft.RefreshTable(craft.SkinStore.TableSkins[2]);
        Assert.Equal(new[] { false, false, true, false, false, false }, craft.EnvironmentSkins.Select(e => e!.ActiveSelf));
        Assert.All(craft.CurrentBrokenTable!.BrokenPieces, p => Assert.Same(craft.SkinStore.TableSkins[2].JewelryTableMaterial, p.GetComponent<MeshRenderer>()!.SharedMaterial));
        // Index 99 lies beyond the six decorations, so every one must switch off, including number
        // 2 from the previous skin.
        craft.RefreshTable(new SkinData { Tag = "extra", Index = 99 });
        Assert.All(craft.EnvironmentSkins, e => Assert.False(e!.ActiveSelf));
    }

    [Fact]
    public void SpongedBubblesSinkElevenHundredthsAndStayInUse()
    {
        BuildScene(OneLevel("ring", 40, 5));
        var pool = Parts.Pool;
        var bubbles = Enumerable.Range(0, 3).Select(i => pool.GetBubble()).ToList();
        for (int i = 0; i < bubbles.Count; i++) bubbles[i].Filled(new Vector3(i * 0.5f, 1f, 0f), pool.SceneObject, insideShape: true);
        pool.SpongeAll();
        Host.RunSeconds(0.5);
        Assert.All(bubbles, b =>
        {
            // From a start at y = 1 a bubble must end between 0.88 and 0.89: it may overshoot by
            // 0.01 but not stop short.
            Assert.InRange(b.Transform.Position.Y, 1f - 0.11f - 0.01f, 1f - 0.11f);
            Assert.False(b.Collider!.Enabled);
        });
        Assert.Equal(3, pool.ActiveBubbleCount);
        Assert.Equal(0f, bubbles[1].Transform.Position.Z, 4);
    }
}
