/*
 * Compares scenes built from levels prepared in advance with scenes that make their meshes and
 * thumbnails during the build. One test checks that both ways give equal geometry and pixels, the
 * other that two builds after a single preparation hold separate mesh objects. Both go through
 * Content2 for the input and Build for a scene without screens.
 */
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI.Sprites;
using Game.Data;
using Game.Scene;

namespace Game.Tests.Scene;

/// <summary>Level meshes and thumbnails made ahead on worker threads are the ones a build makes
/// itself, and each serves one build only.</summary>
[Collection("Static state")]
public sealed class LevelPreparationTests : SceneTest
{
    /// <summary>
    /// Parses the same two levels anew on each call, so every build starts from a content of its
    /// own and differences can only come from how the meshes were made.
    /// </summary>
    private static GameContent Content2() => GameContent.Parse(
        """{ "levels": [ { "levelIndex": 0, "piece": "hexagon", "levelCompleteValue": 40, "brokenPieceCount": 5, "colorIndex": 0, "themeIndex": 0 }, { "levelIndex": 1, "piece": "heart", "levelCompleteValue": 40, "brokenPieceCount": 4, "colorIndex": 0, "themeIndex": 0 } ] }""",
        Content.LoadText(GameContent.ColorsPath), Content.LoadText(GameContent.SkinsPath));

    // The bench alone, without screens: these tests compare the meshes and pictures it is built from.
    private static MainSceneParts Build(GameContent content)
    {
        using (World.Current.Construct()) return MainSceneBuilder.Build(content);
    }

    [Fact]
    public void PreparedLevelsMatchOnesMadeInTheBuild()
    {
        var fresh = Content2();
        // This build runs before PrepareLevels, so it cannot pick up prepared meshes; the other
        // way round, the test might compare prepared levels with themselves.
        var freshParts = Build(fresh);
        var prepared = Content2();
        MainSceneBuilder.PrepareLevels(prepared);
        var preparedParts = Build(prepared);
        for (int i = 0; i < fresh.Levels.Count; i++)
        {
            var a = fresh.Levels[i];
            var b = prepared.Levels[i];
            Assert.Equal(a.Jewelry!.Positions, b.Jewelry!.Positions);
            Assert.Equal(a.JewelryTable!.Triangles, b.JewelryTable!.Triangles);
            Assert.Equal(a.JewelryTable.Positions, b.JewelryTable.Positions);
            Assert.Equal(Pixels(a.JewelryMiniImage!), Pixels(b.JewelryMiniImage!));
            var pa = freshParts.Craft.BrokenTables[a.LevelIndex]!.BrokenPieces;
            var pb = preparedParts.Craft.BrokenTables[b.LevelIndex]!.BrokenPieces;
            // Equal lengths are checked first so that the loop below cannot run past the end of
            // the second array.
            Assert.Equal(pa.Length, pb.Length);
            for (int p = 0; p < pa.Length; p++)
                Assert.Equal(pa[p].GetComponent<MeshFilter>()!.SharedMesh!.Positions, pb[p].GetComponent<MeshFilter>()!.SharedMesh!.Positions);
        }
    }

    [Fact]
    public void APreparedLevelServesOneBuild()
    {
        // The content prepared here is dropped and the two builds get contents of their own, so a
        // prepared mesh can reach them only through state kept outside the content.
        MainSceneBuilder.PrepareLevels(Content2());
        var first = Content2();
        Build(first);
        var second = Content2();
        Build(second);
        // Meshes are changed as the game plays (painting, cutting): two scenes never share one.
        for (int i = 0; i < first.Levels.Count; i++)
        {
            Assert.NotSame(first.Levels[i].Jewelry, second.Levels[i].Jewelry);
            Assert.NotSame(first.Levels[i].JewelryTable, second.Levels[i].JewelryTable);
        }
    }

    /// <summary>
    /// Draws the sprite at its native size into four bytes per pixel, so that two separate sprite
    /// objects can be compared by what they show.
    /// </summary>
    private static byte[] Pixels(Sprite sprite)
    {
        var (w, h) = sprite.Source.NativePixels(0, 0);
        var rgba = new byte[w * h * 4];
        sprite.Source.Rasterize(w, h, rgba);
        return rgba;
    }
}
