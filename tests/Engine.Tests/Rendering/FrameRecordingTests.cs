/*
 * Tests how frames that would look the same are recognised and left undrawn, first on the
 * signature that compares frames and then in real windows. The window tests build one small scene,
 * a red ball on a plain background, and save chosen frames as pictures. They then compare pixels,
 * the backend's counts of kept and drawn frames, or the lines logged at opening. CaptureNextFrame
 * has to be called before the Frame it is meant for. The screen density is static, so it is put
 * back after each window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Hosting;
using Engine.Platform;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.Rendering;

/// <summary>
/// Covers the signature's cycle: Begin starts a frame, Add calls fill it, SameAsShown compares it
/// with the shown one, and Shown makes it the one to compare with next. Also checks that software
/// renderers are recognised from the renderer's name.
/// </summary>
public sealed class FrameSignatureTests
{
    [Theory]
    [InlineData("llvmpipe (LLVM 15.0.7, 256 bits)", true)]
    [InlineData("softpipe", true)]
    [InlineData("Software Rasterizer (swrast)", true)]
    [InlineData("Mesa Intel(R) UHD Graphics 620 (KBL GT2)", false)]
    [InlineData("NVIDIA GeForce RTX 3060/PCIe/SSE2", false)]
    [InlineData("", false)]
    public void SoftwareRasterisersAreToldByTheirName(string renderer, bool software) =>
        Assert.Equal(software, GlInfo.IsSoftware(renderer));

    /// <summary>
    /// The comparison has no tolerance, so 0.5001 differs from 0.5. A frame that only has one more
    /// number at its end differs too, so the lengths must match as well.
    /// </summary>
    [Theory]
    [InlineData(false, false, true)]
    [InlineData(true, false, false)]
    [InlineData(false, true, false)]
    public void AFrameEqualsTheShownOneOnlyWhenEveryNumberIs(bool changeValue, bool addOne, bool same)
    {
        var s = new FrameSignature();
        Frame(s, 0.5f, "Play", extra: false);
        // Nothing has been marked as shown yet, so even the first frame counts as changed and
        // would be drawn.
        Assert.False(s.SameAsShown);
        s.Shown();
        Frame(s, changeValue ? 0.5001f : 0.5f, "Play", addOne);
        Assert.Equal(same, s.SameAsShown);
    }

    [Fact]
    public void TextsAreComparedByTheirLetters()
    {
        var s = new FrameSignature();
        Frame(s, 1f, "Level 1", extra: false);
        s.Shown();
        // Concat builds a new string object at run time, so a comparison by reference would
        // wrongly see a change here.
        Frame(s, 1f, string.Concat("Level ", "1"), extra: false);
        Assert.True(s.SameAsShown);
        s.Shown();
        Frame(s, 1f, "Level 2", extra: false);
        Assert.False(s.SameAsShown);
    }

    [Fact]
    public void AForgottenFrameIsNeverEqual()
    {
        var s = new FrameSignature();
        Frame(s, 1f, "", extra: false);
        s.Shown();
        // The next frame gets the very same content, so only this call can make the comparison
        // fail.
        s.Forget();
        Frame(s, 1f, "", extra: false);
        Assert.False(s.SameAsShown);
    }

    /// <summary>
    /// Records one frame with its values in a fixed order; two frames can only be equal if their
    /// Add calls match one by one.
    /// </summary>
    private static void Frame(FrameSignature s, float value, string text, bool extra)
    {
        s.Begin();
        s.Add(value);
        s.Add(text);
        s.Add(new ReadOnlySpan<float>(new[] { 1f, 2f, 3f }));
        if (extra) s.Add(7);
    }
}

/// <summary>Window frames that equal the picture on the screen are left undrawn; a change is drawn
/// at once, and a still scene drawn from its copy looks as when it was drawn.</summary>
[Collection("Static state")]
public sealed class FrameRecordingTests
{
    private static readonly Color Background = Color.Hex("#203040");

    [DisplayFact]
    public void StillFramesAreLeftUndrawnAndAMoveIsDrawnAtOnce()
    {
        // The process id keeps test runs at the same time from overwriting each other's pictures.
        string first = Path.Combine(Path.GetTempPath(), $"gleam-still-a-{Environment.ProcessId}.png");
        string copied = Path.Combine(Path.GetTempPath(), $"gleam-still-b-{Environment.ProcessId}.png");
        string moved = Path.Combine(Path.GetTempPath(), $"gleam-still-c-{Environment.ProcessId}.png");
        int dpiBefore = (int)DeviceInfo.Dpi;
        var world = new World();
        try
        {
            Thread.Sleep(300);
            using var host = new WindowHost(world, 540, 960, "still frame test", antialiasing: false);
            var backend = (RaylibBackend)Graphics.Backend!;
            var ball = Build();
            host.CaptureNextFrame(first);
            host.Frame();
            for (int i = 0; i < 6; i++) host.Frame();
            long kept = backend.FramesKept, drawn = backend.FramesDrawn;
            // Seven frames have run, the captured one and six more. Up to three may be drawn
            // before the still scene settles, the captured one among them.
            Assert.True(kept >= 4, $"Only {kept} of 7 still frames were left undrawn.");

            // A picture asked for is drawn; the still scene comes from its copy by now.
            host.CaptureNextFrame(copied);
            host.Frame();
            // Asking for a picture must cost exactly one drawn frame, counted from the numbers
            // taken before it.
            Assert.Equal(drawn + 1, backend.FramesDrawn);

            // The ball has a radius of 0.5, so at x = 1.2 its nearest edge is at 0.7 and the
            // middle of the window shows only background.
            ball.Transform.Position = new Vector3(1.2f, 0f, 0f);
            host.Frame();
            // The count must rise on the very next frame; a move noticed one frame late would fail
            // here.
            Assert.Equal(drawn + 2, backend.FramesDrawn);
            host.CaptureNextFrame(moved);
            host.Frame();
        }
        finally
        {
            DeviceInfo.Dpi = dpiBefore;
            Thread.Sleep(300);
        }
        // The first picture was drawn from the scene and the second from its copy, and not one
        // pixel may differ.
        Assert.Equal(0, DifferingPixels(first, copied));
        var image = Raylib.LoadImage(moved);
        try
        {
            var centre = Raylib.GetImageColor(image, image.Width / 2, image.Height / 2);
            var (br, bg, bb, _) = Background.ToBytes();
            // The three channel differences are added up. The ball's red is 223 + 16 + 32 = 271
            // away from the background, so a limit of 12 forgives rounding but not an old picture.
            Assert.True(Math.Abs(centre.R - br) + Math.Abs(centre.G - bg) + Math.Abs(centre.B - bb) < 12,
                $"The middle of the screen is ({centre.R},{centre.G},{centre.B}) after the ball moved away: the old picture stayed.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        Assert.True(DifferingPixels(first, moved) > 1000, "The moved ball is not in the picture.");
        // Reached only when the checks have passed, so the pictures of a failed run stay on disk
        // for a look.
        foreach (var f in new[] { first, copied, moved }) File.Delete(f);
    }

    [DisplayFact]
    public void TheLaunchPictureComesFirstAndTheSceneReplacesIt()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"gleam-launch-{Environment.ProcessId}.png");
        var world = new World();
        var lines = LinesLoggedDuring(m => m.Contains(" frame ", StringComparison.Ordinal), _ =>
        {
            using var host = new WindowHost(world, 540, 960, "launch frame test", antialiasing: false);
            host.PresentLaunchFrame(Color.Hex("#ff00ff"));
            Build();
            host.CaptureNextFrame(shot);
            host.Frame();
            host.Frame();
        });
        // Two scene frames were run, but only the first may log a line, so there are exactly two
        // with the launch frame's.
        Assert.Equal(2, lines.Count);
        Assert.StartsWith("First window frame ", lines[0], StringComparison.Ordinal);
        Assert.StartsWith("First scene frame ", lines[1], StringComparison.Ordinal);
        AssertTheSceneReplacedTheLaunchPicture(shot);
    }

    [DisplayFact]
    public void AWindowOpenedWithItsLaunchPictureLogsItsOpeningOnceItHasAWorld()
    {
        string shot = Path.Combine(Path.GetTempPath(), $"gleam-launch-attach-{Environment.ProcessId}.png");
        var lines = LinesLoggedDuring(m => m.StartsWith("First ", StringComparison.Ordinal) || m.StartsWith("Window ", StringComparison.Ordinal), lines =>
        {
            using var host = WindowHost.OpenWithLaunchPicture(Color.Hex("#ff00ff"), 540, 960, "launch picture test", antialiasing: false);
            // The window is already open, but its opening lines are held back until a world is
            // attached.
            Assert.Empty(lines);
            Assert.Throws<InvalidOperationException>(() => host.World);
            var world = new World();
            host.Attach(world);
            // Attaching releases both lines, with the launch frame's first although the window's
            // size is logged with it.
            Assert.Equal(2, lines.Count);
            Assert.StartsWith("First window frame ", lines[0], StringComparison.Ordinal);
            Assert.StartsWith("Window 540 x 960 on ", lines[1], StringComparison.Ordinal);
            // A window takes one world only; a second Attach must throw and not replace the first.
            Assert.Throws<InvalidOperationException>(() => host.Attach(new World()));
            // Build names no world for its objects, and another one was just created above, so the
            // attached world is made current first.
            world.MakeCurrent();
            Build();
            host.CaptureNextFrame(shot);
            host.Frame();
        });
        Assert.Equal(3, lines.Count);
        Assert.StartsWith("First scene frame ", lines[2], StringComparison.Ordinal);
        AssertTheSceneReplacedTheLaunchPicture(shot);
    }

    /// <summary>The log lines <paramref name="keep"/> picks while <paramref name="run"/> opens a
    /// window (given the lines so far), with the pauses a virtual X server needs around it.</summary>
    private static List<string> LinesLoggedDuring(Func<string, bool> keep, Action<List<string>> run)
    {
        int dpiBefore = (int)DeviceInfo.Dpi;
        var lines = new List<string>();
        LogMessageHandler h = (m, _, _) => { if (keep(m)) lock (lines) lines.Add(m); };
        AppLog.MessageLogged += h;
        try
        {
            Thread.Sleep(300);
            run(lines);
        }
        finally
        {
            // Removed even when the run throws, since a handler left on the static event would go
            // on collecting lines from later tests.
            AppLog.MessageLogged -= h;
            DeviceInfo.Dpi = dpiBefore;
            Thread.Sleep(300);
        }
        return lines;
    }

    /// <summary>
    /// Looks at a pixel near the corner, which the ball in the middle does not cover. The launch
    /// colour is 223 + 48 + 191 = 462 away from the background, far over the limit of 12.
    /// </summary>
    private static void AssertTheSceneReplacedTheLaunchPicture(string shot)
    {
        var image = Raylib.LoadImage(shot);
        try
        {
            var corner = Raylib.GetImageColor(image, 4, 4);
            var (br, bg, bb, _) = Background.ToBytes();
            Assert.True(Math.Abs(corner.R - br) + Math.Abs(corner.G - bg) + Math.Abs(corner.B - bb) < 12,
                $"The corner is ({corner.R},{corner.G},{corner.B}) on the scene's first frame: the launch picture stayed.");
        }
        finally
        {
            Raylib.UnloadImage(image);
        }
        File.Delete(shot);
    }

    /// <summary>
    /// Places an unlit ball at the origin, 5 units in front of the camera, so its colour does not
    /// depend on any light. The ball is returned so that a test can move it.
    /// </summary>
    private static SceneObject Build()
    {
        var camera = new SceneObject("camera") { Tag = Camera.MainCameraTag };
        var c = camera.AddComponent<Camera>();
        c.FieldOfView = 40f;
        c.Clear = CameraClear.SolidColor;
        c.BackgroundColor = Background;
        camera.Transform.Position = new Vector3(0f, 0f, -5f);
        var ball = new SceneObject("ball");
        ball.AddComponent<MeshFilter>().SharedMesh = Primitives.Sphere(0.5f);
        ball.AddComponent<MeshRenderer>().SharedMaterial = new Material("red") { Unlit = true, Color = Color.Hex("#ff2020") };
        return ball;
    }

    /// <summary>
    /// Counts the pixels whose red, green or blue differ at all; alpha is ignored. The loops use
    /// the first picture's size, so both must be equally large.
    /// </summary>
    private static int DifferingPixels(string a, string b)
    {
        var x = Raylib.LoadImage(a);
        var y = Raylib.LoadImage(b);
        try
        {
            int differ = 0;
            for (int j = 0; j < x.Height; j++)
                for (int i = 0; i < x.Width; i++)
                {
                    var p = Raylib.GetImageColor(x, i, j);
                    var q = Raylib.GetImageColor(y, i, j);
                    if (p.R != q.R || p.G != q.G || p.B != q.B) differ++;
                }
            return differ;
        }
        finally
        {
            Raylib.UnloadImage(x);
            Raylib.UnloadImage(y);
        }
    }
}
