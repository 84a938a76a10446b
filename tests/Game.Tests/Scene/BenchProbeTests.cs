/*
 * Checks the built bench scene against what crafting expects of it. Probe casts the same downward
 * ray against two layers, the piece and the outside marker, and the pair of counts tells where a
 * drop would land. The second test goes through the shipped levels and their broken tables.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Physics;
using Game.Crafting;
using Game.Data;
using Game.Scene;

namespace Game.Tests.Scene;

[Collection("Static state")]
public sealed class BenchProbeTests : SceneTest
{
    /// <summary>The hits of the filling rays from the holder's height at (x, z) from the mould's centre.</summary>
    private static (int Pieces, int Markers) Probe(float x, float z)
    {
        var ray = new Ray(new Vector3(x, BenchLayout.HolderHeight, BenchLayout.MouldZ + z), -Vector3.UnitY);
        // Room for two hits caps the count at 2, so an expected 1 does mean a single collider and
        // not a full buffer.
        var hits = new RaycastHit[2];
        return (Physics.RaycastNonAlloc(ray, hits, 20f, InputController.PieceLayerMask, QueryTriggerInteraction.Collide),
                Physics.RaycastNonAlloc(ray, hits, 20f, InputController.OutsideMarkerLayerMask, QueryTriggerInteraction.Collide));
    }

    [Fact]
    public void DropsOverThePieceAreInsideAndBesideItOutside()
    {
        BuildScene(OneLevel("hexagon", 40, 5));
        Assert.Equal(CraftTableState.Fill, InputController.CurrentState);
        Assert.Equal((1, 0), Probe(0f, 0f));
        Assert.Equal((0, 1), Probe(2.2f, 1.8f));
        // Just outside the piece but within the cavity's margin: neither, so outside too.
        float edge = BenchLayout.PieceSize / 2f * MathF.Cos(MathF.PI / 6f);
        // A hexagon's flat side lies at cos 30°, about 0.866, of its corner radius. Half the
        // margin beyond that is off the piece but still short of the marker.
        Assert.Equal((0, 0), Probe(edge + BenchLayout.CavityMargin / 2f, 0f));
    }

    [Fact]
    public void EveryLevelHasABrokenTableWithItsPieces()
    {
        BuildScene();
        var levels = Parts.Levels.Levels;
        Assert.True(levels.Count >= 12);
        foreach (var level in levels)
        {
            // Tables are looked up by LevelIndex, not by position in the list. They exist from the
            // start but stay inactive.
            var table = Parts.Craft.BrokenTables[level.LevelIndex];
            Assert.NotNull(table);
            Assert.Equal(level.BrokenPieceCount, table!.BrokenPieces.Length);
            Assert.False(table.SceneObject.ActiveSelf);
            Assert.NotNull(level.Jewelry);
            Assert.NotNull(level.JewelryMiniImage);
        }
    }
}
