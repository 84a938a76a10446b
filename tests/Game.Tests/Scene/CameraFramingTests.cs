/*
 * Checks that the camera and the bench fit each other at different window sizes. The tests build
 * the scene, set the screen size in DeviceInfo and run a frame so that the framing adapts, then
 * project world points to pixels or cast rays at the table. The corners of the holder's reach come
 * from the limits in ToolMovement, so changing those limits changes what must be visible.
 */
using System.Numerics;
using Engine.Geometry;
using Engine.Physics;
using Engine.Platform;
using Game.Crafting;
using Game.Scene;

namespace Game.Tests.Scene;

[Collection("Static state")]
public sealed class CameraFramingTests : SceneTest
{
    /// <summary>
    /// Yields the four corners of the holder's reach at height y. The reach is a flat rectangle, so
    /// when its corners are in front of the camera and inside a screen rectangle, all of it is.
    /// </summary>
    private static IEnumerable<Vector3> Clamps(float y)
    {
        foreach (float x in new[] { ToolMovement.MinX, ToolMovement.MaxX })
            foreach (float z in new[] { ToolMovement.MinZ, ToolMovement.MaxZ })
                yield return new Vector3(x, y, z);
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    [InlineData(720, 1600)]
    [InlineData(2400, 800)]
    [InlineData(600, 600)]
    public void TheHoldersWholeReachIsInViewBetweenTheScreensBars(int width, int height)
    {
        BuildScene();
        DeviceInfo.ScreenWidth = width;
        DeviceInfo.ScreenHeight = height;
        Host.Frame();
        var camera = Parts.Camera.Camera!;
        var (bottom, top) = CameraFraming.FreeBand(width, height);
        foreach (var corner in Clamps(BenchLayout.HolderHeight))
        {
            var drop = camera.WorldToScreenPoint(corner);
            Assert.True(drop.Z > 0, $"{corner} is behind the camera");
            Assert.InRange(drop.X, 0f, width);
            // FreeBand gives fractions of the height measured from the bottom, hence the
            // multiplication. Half a pixel absorbs rounding.
            Assert.InRange(drop.Y, bottom * height - 0.5f, top * height + 0.5f);
            var gunTop = camera.WorldToScreenPoint(corner + new Vector3(0, CameraFraming.ToolHeight, 0));
            Assert.InRange(gunTop.X, 0f, width);
            // Never behind the header card.
            float canvasHeight = BenchLayout.ScreenTopReserve / (1f - top);
            // The top fraction equals 1 minus the top reserve over the canvas height, and
            // canvasHeight is that relation solved backwards. A reserve of 300 with top at 0.75,
            // for instance, means a canvas of 1200. The gun's top may rise above the free band,
            // but not past the card's lower edge.
            Assert.InRange(gunTop.Y, 0f, height * (1f - BenchLayout.ScreenCardReserve / canvasHeight) + 0.5f);
        }
    }

    [Theory]
    [InlineData(540, 960)]
    [InlineData(1080, 1920)]
    [InlineData(1280, 720)]
    public void TheLevelsClosingGlideShowsTheRisenPieceInTheTopOfTheWindow(int width, int height)
    {
        BuildScene();
        DeviceInfo.ScreenWidth = width;
        DeviceInfo.ScreenHeight = height;
        Host.Frame();
        var camera = Parts.Camera.Camera!;
        var animator = Parts.Camera.Animator!;
        animator.Enabled = true;
        animator.Play("LevelComplete", 0, 0f);
        // The clip was started from its beginning, and two seconds let the glide arrive before
        // anything is measured.
        Host.RunSeconds(2);
        var centre = camera.WorldToScreenPoint(CameraFraming.AdmiredPiece);
        var side = camera.WorldToScreenPoint(CameraFraming.AdmiredPiece + new Vector3(BenchLayout.PieceSize / 2f, 0, 0));
        Assert.InRange(centre.X, width * 0.49f, width * 0.51f);
        // The piece belongs at about 80 percent of the height: in a 540 x 960 window, y from 748.8
        // to 787.2 and x from 264.6 to 275.4.
        Assert.InRange(centre.Y, height * 0.78f, height * 0.82f);
        // Whole in the window, whatever its shape.
        Assert.InRange(side.X - centre.X, height * 0.1f, MathF.Min(height * 0.12f, width * 0.45f));
    }

    [Fact]
    public void TheFramingFollowsAResizedWindow()
    {
        BuildScene();
        DeviceInfo.ScreenWidth = 540;
        DeviceInfo.ScreenHeight = 960;
        Host.Frame();
        var portrait = Parts.Camera.Transform.Position;
        DeviceInfo.ScreenWidth = 1280;
        DeviceInfo.ScreenHeight = 720;
        Host.Frame();
        Assert.NotEqual(portrait, Parts.Camera.Transform.Position);
    }

    [Fact]
    public void TheMouldTableLiesUnderTheWholeReach()
    {
        BuildScene();
        // The quarter step may carry the holder a little past a clamp for a frame.
        float over = CameraFraming.ReachMargin;
        foreach (var corner in Clamps(5f))
        {
            // Pushes each corner outwards by the margin. The z limits are not centred on 0, so the
            // direction is taken from the mould's centre instead.
            var p = corner + new Vector3(MathF.Sign(corner.X) * over, 0, MathF.Sign(corner.Z - BenchLayout.MouldZ) * over);
            // From a height of 5 the ray reaches down to -5, and the table must be what it hits.
            Assert.True(Physics.Raycast(new Ray(p, -Vector3.UnitY), out var hit, 10f), $"nothing under {p}");
            Assert.Equal("JewelryTable", hit.Collider!.SceneObject.Name);
        }
    }
}
