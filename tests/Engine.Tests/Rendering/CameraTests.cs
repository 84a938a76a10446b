/*
 * Checks that the camera's conversions between screen points, world rays and clip space agree with
 * one another. Each test takes its camera from MakeCamera, moved off the origin and turned on two
 * axes so that a swapped axis or sign shows up. Screen points start at the bottom left, with y
 * growing upwards.
 */
using System.Numerics;
using Engine.Core;
using Engine.Hosting;
using Engine.Rendering;

namespace Engine.Tests.Rendering;

public sealed class CameraTests
{
    private readonly HeadlessHost _host = new();

    private static Camera MakeCamera()
    {
        var o = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var camera = o.AddComponent<Camera>();
        // The texture fixes the screen at 540 x 960 without any window, which puts the centre at
        // (270, 480).
        camera.TargetTexture = new RenderTexture(540, 960);
        camera.FieldOfView = 50f;
        o.Transform.Position = new Vector3(1, 6, -4);
        o.Transform.LocalRotation = MathUtil.FromEulerDegrees(55, -10, 0);
        return camera;
    }

    [Theory]
    [InlineData(270f, 480f)]
    [InlineData(0f, 0f)]
    [InlineData(540f, 960f)]
    [InlineData(100f, 800f)]
    public void ScreenRayAndWorldToScreenAgree(float x, float y)
    {
        var camera = MakeCamera();
        var ray = camera.ScreenPointToRay(new Vector2(x, y));
        var point = ray.GetPoint(7f);
        var screen = camera.WorldToScreenPoint(point);
        Assert.Equal(x, screen.X, 2);
        Assert.Equal(y, screen.Y, 2);
        Assert.True(screen.Z > 0f);
        // The Z from WorldToScreenPoint carries the depth. Without it the way back could not tell
        // this point, 7 units along the ray, from others on the same ray.
        var back = camera.ScreenToWorldPoint(screen);
        Assert.True(Vector3.Distance(point, back) < 1e-3f);
    }

    [Fact]
    public void CentreRayLooksForwardAndTopOfScreenIsUp()
    {
        var camera = MakeCamera();
        var centre = camera.ScreenPointToRay(new Vector2(270, 480));
        // A dot product above 0.99999 allows about a quarter of a degree between the two
        // directions.
        Assert.True(Vector3.Dot(centre.Direction, camera.Transform.Forward) > 0.99999f);
        var top = camera.ScreenPointToRay(new Vector2(270, 960));
        Assert.True(Vector3.Dot(top.Direction - centre.Direction, camera.Transform.Up) > 0f);
        var right = camera.ScreenPointToRay(new Vector2(540, 480));
        Assert.True(Vector3.Dot(right.Direction - centre.Direction, camera.Transform.Right) > 0f);
        Assert.Same(camera, Camera.Main);
    }

    [Fact]
    public void ProjectionPutsTheClipPlanesAtTheEndsOfTheDepthRange()
    {
        var camera = MakeCamera();
        camera.NearClipPlane = 0.5f;
        camera.FarClipPlane = 50f;
        var forward = camera.Transform.Forward;
        // After the division by W, a point 0.5 ahead must land on -1 and one 50 ahead on 1, the
        // depth range OpenGL uses.
        foreach (var (distance, depth) in new[] { (0.5f, -1f), (50f, 1f) })
        {
            var clip = Vector4.Transform(new Vector4(camera.Transform.Position + forward * distance, 1f), camera.ViewProjectionMatrix);
            Assert.Equal(depth, clip.Z / clip.W, 3);
        }
    }
}
