/*
 * Renders small scenes in a real window and compares single pixels with colours worked out from
 * the rectangles. WindowShot.Draw takes a callback that builds the scene and returns the path of a
 * screenshot, which is loaded, sampled through a local At function, then unloaded and deleted.
 * Canvas units equal pixels here, with y measured upward from the bottom, whereas image rows count
 * downward from the top; At converts between them for the 960-pixel-high window.
 */
using System.Numerics;
using Engine.Core;
using Engine.Tests.Rendering;
using Engine.UI;
using Engine.UI.Sprites;
using Raylib = Raylib_cs.Raylib;

namespace Engine.Tests.UI;

/// <summary>Draws a pixel canvas in a window and reads colours back at known places.</summary>
[Collection("Static state")]
public sealed class UiDrawingTests
{
    [DisplayFact]
    public void Canvases_draw_images_clipped_views_and_text_where_their_rectangles_are()
    {
        string shot = WindowShot.Draw(() =>
        {
            var canvas = Ui.Create("canvas").SceneObject.AddComponent<Canvas>();
            var root = (RectTransform)canvas.Transform;
            Ui.CreateImage("bg", root, null, Color.Blue).RectTransform.Stretch();
            Ui.CreateImage("red", root, UiSprites.White, Color.Red).RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 100), new Vector2(100, 50));
            var view = Ui.Create("view", root);
            view.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(300, 100), new Vector2(100, 100));
            view.SceneObject.AddComponent<RectClip>();
            // Placed 50 into the view, the image spans x 350 to 550, but the clip ends at 400. So
            // x 380 is green, 430 is cut off, and 320 lies inside the view yet left of the image;
            // both of those show the blue background.
            Ui.CreateImage("green", view, null, Color.Green).RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(50, 0), new Vector2(200, 100));
            var box = Ui.CreateImage("box", root, null, Color.White);
            box.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(100, 600), new Vector2(300, 100));
            Ui.CreateText("text", box.RectTransform, "HHHH", 60, Color.Black).RectTransform.Stretch();
            var over = Ui.Create("overlay").SceneObject.AddComponent<Canvas>();
            // The higher order draws this canvas over the first, so (160, 120), which lies in both
            // the red and the yellow rectangle, must read yellow.
            over.SortingOrder = 10;
            Ui.CreateImage("top", (RectTransform)over.Transform, null, new Color(1, 1, 0)).RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(150, 110), new Vector2(20, 20));
        }, "ui");
        var image = Raylib.LoadImage(shot);
        try
        {
            // Points are given from the bottom-left, as the interface measures them.
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, 960 - 1 - y);
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), At(20, 20));
            Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), At(120, 120));
            Assert.Equal(new Raylib_cs.Color(255, 255, 0, 255), At(160, 120));
            Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), At(380, 150));
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), At(430, 150));
            Assert.Equal(new Raylib_cs.Color(0, 0, 255, 255), At(320, 150));
            // Every second pixel each way gives 150 * 50 = 7500 samples. The lower bound proves
            // that glyphs were drawn, the upper that they do not fill the box.
            int dark = 0;
            for (int x = 100; x < 400; x += 2)
                for (int y = 600; y < 700; y += 2)
                    if (At(x, y).R < 100) dark++;
            Assert.InRange(dark, 100, 3000);
        }
        finally
        {
            // Runs even when an assertion fails, so neither the image memory nor the screenshot is
            // left behind.
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }

    /// <summary>More quads than 16-bit indices reach from one base vertex, in a grid of tiny
    /// images: those past the first 16384 must land where theirs are, in their own colour; a
    /// half-transparent image blends over what is below it; a mirrored image still shows.</summary>
    [DisplayFact]
    public void Very_many_quads_and_blended_and_mirrored_ones_draw_where_they_belong()
    {
        // 16384 quads of 4 corners use up all 65536 values of a 16-bit index; 180 * 100 = 18000
        // cells go well beyond that.
        const int columns = 180, rows = 100, first = 16384;
        string shot = WindowShot.Draw(() =>
        {
            var canvas = Ui.Create("canvas").SceneObject.AddComponent<Canvas>();
            var root = (RectTransform)canvas.Transform;
            Ui.CreateImage("bg", root, null, Color.Black).RectTransform.Stretch();
            for (int i = 0; i < columns * rows; i++)
            {
                int x = i % columns, y = i / columns;
                // The colour changes exactly at the boundary, so a quad drawn with wrapped indices
                // would show red where green belongs or leave its cell uncovered.
                var cell = Ui.CreateImage($"c{i}", root, null, i < first ? Color.Red : Color.Green);
                cell.RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(x * 3, y * 3), new Vector2(3, 3));
            }
            // Lies above the grid, whose top is at y 300, and so blends with plain black: half of
            // 255 is about 128 blue with no red.
            Ui.CreateImage("veil", root, null, new Color(0, 0, 1, 0.5f)).RectTransform.Set(Vector2.Zero, Vector2.Zero, Vector2.Zero, new Vector2(0, 600), new Vector2(100, 100));
            var mirrored = Ui.CreateImage("mirrored", root, UiSprites.White, Color.White).RectTransform;
            // The centred pivot keeps the image at x 270 to 330 when its scale is negated; with a
            // corner pivot it would flip to the other side of x 300. Mirroring also reverses the
            // winding of the corners, which back-face culling would hide.
            mirrored.Set(Vector2.Zero, Vector2.Zero, new Vector2(0.5f, 0.5f), new Vector2(300, 650), new Vector2(60, 60));
            mirrored.LocalScale = new Vector3(-1, 1, 1);
        }, "ui-many");
        var image = Raylib.LoadImage(shot);
        try
        {
            Raylib_cs.Color At(int x, int y) => Raylib.GetImageColor(image, x, 960 - 1 - y);
            // Cell centres from the bottom-left; the first cell past the 16384th is in row 91, column 4.
            Raylib_cs.Color Cell(int i) => At(i % columns * 3 + 1, i / columns * 3 + 1);
            foreach (int i in new[] { 0, 1, first - 1 })
                Assert.Equal(new Raylib_cs.Color(255, 0, 0, 255), Cell(i));
            // The first green cell, its neighbour, the one a row above and the very last, number
            // 17999.
            foreach (int i in new[] { first, first + 1, first + columns, columns * rows - 1 })
                Assert.Equal(new Raylib_cs.Color(0, 255, 0, 255), Cell(i));
            // Ten pixels above the grid nothing but background may show, so stray quads would be
            // noticed.
            Assert.Equal(new Raylib_cs.Color(0, 0, 0, 255), At(10, rows * 3 + 10));
            var veiled = At(50, 650);
            Assert.InRange(veiled.B, 120, 135);
            Assert.Equal(0, veiled.R);
            Assert.Equal(new Raylib_cs.Color(255, 255, 255, 255), At(300, 650));
        }
        finally
        {
            Raylib.UnloadImage(image);
            File.Delete(shot);
        }
    }
}
