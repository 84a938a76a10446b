using System.Numerics;
using System.Runtime.CompilerServices;
using Engine.Rendering;
using Engine.Rendering.Gpu;
using Raylib_cs;
using Color = Engine.Core.Color;
using RColor = Raylib_cs.Color;

namespace Engine.Rendering;

/// <summary>Something that draws its part of a window frame later, when the frame is put on the screen.</summary>
internal interface IDeferredDraw
{
    void DrawDeferred();
}

/// <summary>Drawing through Raylib: 2D shapes, text and textures for the UI, and the 3D scene.
/// A window frame is first recorded (the 3D scene's batches, the shapes, the interface's quads)
/// together with a signature of everything it holds; when it equals the frame already on the
/// screen, nothing is drawn and the screen keeps its picture, so a still game costs next to
/// nothing. Otherwise the recording is played back in order. Code that must draw at once asks
/// for <see cref="DrawNow"/>, after which the rest of the frame draws directly.</summary>
internal sealed class RaylibBackend : IGraphicsBackend
{
    private enum Op : byte { Scene, Rect, RoundedRect, Circle, Text, Texture, Deferred }

    private struct Command
    {
        public Op Op;
        public float X, Y, Width, Height, Radius;
        public Color Color;
        public string? Text;
        public Texture? Texture;
        public IDeferredDraw? Deferred;
    }

    private readonly FrameSignature _signature = new();
    private Command[] _commands = new Command[64];
    private int _commandCount;
    private bool _recording;
    private bool _live;
    private bool _mustDraw = true;

    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    /// <summary>The 3D renderer and the GPU copies of meshes and textures of this window.</summary>
    internal SceneRenderer Scene { get; } = new();

    /// <summary>Frames put on the screen, and frames left undrawn because they equalled it.</summary>
    internal long FramesDrawn { get; private set; }

    internal long FramesKept { get; private set; }

    /// <summary>Starts recording a frame.</summary>
    internal void BeginFrame()
    {
        _recording = true;
        _live = false;
        _commandCount = 0;
        _signature.Begin();
        _signature.Add(Raylib.GetRenderWidth());
        _signature.Add(Raylib.GetRenderHeight());
    }

    /// <summary>Puts the recorded frame on the screen unless it equals the one already there and
    /// <paramref name="force"/> is false; <paramref name="beforePresent"/> runs on a drawn frame just
    /// before it is presented. Returns whether the frame was drawn (and presented).</summary>
    internal bool EndFrame(bool force, Action? beforePresent)
    {
        _recording = false;
        if (!_live && !force && !_mustDraw && _signature.SameAsShown)
        {
            ClearCommands();
            FramesKept++;
            return false;
        }
        if (!_live) GoLive();
        beforePresent?.Invoke();
        Raylib.EndDrawing();
        _live = false;
        _mustDraw = false;
        _signature.Shown();
        FramesDrawn++;
        return true;
    }

    /// <summary>Draws the frame recorded so far now; the rest of the frame draws directly.</summary>
    internal void DrawNow()
    {
        if (_recording && !_live) GoLive();
    }

    /// <summary>The current frame differs from the one on the screen in a way its recording does not show.</summary>
    internal void MarkChanged() => _mustDraw = true;

    /// <summary>Adds numbers that describe a deferred part of the frame to the frame's signature.</summary>
    internal FrameSignature Signature => _signature;

    /// <summary>Has <paramref name="part"/> draw when the frame is played back, in the order of the calls.</summary>
    internal void Defer(IDeferredDraw part)
    {
        if (!Recording)
        {
            part.DrawDeferred();
            return;
        }
        Push(new Command { Op = Op.Deferred, Deferred = part });
    }

    /// <summary>Records the 3D scene of <paramref name="system"/> at this point of the frame.</summary>
    internal void DrawScene(RenderSystem system)
    {
        Scene.Prepare(system, _signature);
        if (!Recording)
        {
            Scene.Draw();
            return;
        }
        Push(new Command { Op = Op.Scene });
    }

    private bool Recording => _recording && !_live;

    private void GoLive()
    {
        _live = true;
        Raylib.BeginDrawing();
        Raylib.ClearBackground(new RColor(0, 0, 0, 255));
        for (int i = 0; i < _commandCount; i++) Play(in _commands[i]);
        ClearCommands();
    }

    private void ClearCommands()
    {
        // Drop the references, so a recording keeps nothing alive.
        Array.Clear(_commands, 0, _commandCount);
        _commandCount = 0;
    }

    private void Push(in Command command)
    {
        if (_commandCount == _commands.Length) Array.Resize(ref _commands, _commandCount * 2);
        _commands[_commandCount++] = command;
    }

    private void Play(in Command c)
    {
        switch (c.Op)
        {
            case Op.Scene: Scene.Draw(); break;
            case Op.Rect: Raylib.DrawRectangleRec(new Rectangle(c.X, c.Y, c.Width, c.Height), ToRaylib(c.Color)); break;
            case Op.RoundedRect: DrawRounded(c.X, c.Y, c.Width, c.Height, c.Radius, c.Color); break;
            case Op.Circle: Raylib.DrawCircleV(new Vector2(c.X, c.Y), c.Radius, ToRaylib(c.Color)); break;
            case Op.Text: DrawOverlayText(c.Text!, c.X, c.Y, c.Radius, c.Color); break;
            case Op.Texture: DrawPicture(c.Texture!, c.X, c.Y, c.Width, c.Height, c.Color); break;
            case Op.Deferred: c.Deferred!.DrawDeferred(); break;
        }
    }

    private void Record(Op op, float x, float y, float width, float height, float radius, Color color, string? text = null, Texture? texture = null)
    {
        _signature.Add((int)op);
        _signature.Add(x);
        _signature.Add(y);
        _signature.Add(width);
        _signature.Add(height);
        _signature.Add(radius);
        _signature.Add(color);
        if (text != null) _signature.Add(text);
        if (texture != null)
        {
            _signature.Add(RuntimeHelpers.GetHashCode(texture));
            _signature.Add(texture is Rendering.Texture2D picture ? picture.Version : 0);
        }
        Push(new Command { Op = op, X = x, Y = y, Width = width, Height = height, Radius = radius, Color = color, Text = text, Texture = texture });
    }

    public void FillRect(float x, float y, float width, float height, Color color)
    {
        if (Recording) Record(Op.Rect, x, y, width, height, 0f, color);
        else Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToRaylib(color));
    }

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        if (Recording) Record(Op.RoundedRect, x, y, width, height, radius, color);
        else DrawRounded(x, y, width, height, radius, color);
    }

    private static void DrawRounded(float x, float y, float width, float height, float radius, Color color)
    {
        float shorter = MathF.Max(1f, MathF.Min(width, height));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), MathF.Min(1f, 2f * radius / shorter), 12, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color)
    {
        if (Recording) Record(Op.Circle, center.X, center.Y, 0f, 0f, radius, color);
        else Raylib.DrawCircleV(center, radius, ToRaylib(color));
    }

    public void DrawText(string text, float x, float y, float size, Color color)
    {
        if (Recording) Record(Op.Text, x, y, 0f, 0f, size, color, text);
        else DrawOverlayText(text, x, y, size, color);
    }

    private void DrawOverlayText(string text, float x, float y, float size, Color color)
    {
        var (font, spacing) = OverlayFont(size);
        Raylib.DrawTextEx(font, text, new Vector2(x, y), size, spacing, ToRaylib(color));
    }

    public float MeasureText(string text, float size)
    {
        var (font, spacing) = OverlayFont(size);
        return Raylib.MeasureTextEx(font, text, size, spacing).X;
    }

    // ---- the 2D overlays' text face: the game's own font, else Raylib's built-in one ----

    private const int OverlayFontPixels = 64;
    private Raylib_cs.Font? _overlayFont;
    private bool _overlayFontTried;

    private (Raylib_cs.Font Font, float Spacing) OverlayFont(float size)
    {
        if (!_overlayFontTried)
        {
            _overlayFontTried = true;
            string? file = Engine.UI.Text.Font.Game.Face(bold: true, italic: false).FilePath;
            if (file != null)
            {
                var f = Raylib.LoadFontEx(file, OverlayFontPixels, null!, 0);
                if (f.Texture.Id != 0 && f.GlyphCount > 0)
                {
                    Raylib.SetTextureFilter(f.Texture, TextureFilter.Bilinear);
                    _overlayFont = f;
                }
            }
        }
        return _overlayFont is { } font ? (font, size * 0.02f) : (Raylib.GetFontDefault(), size / 10f);
    }

    public void DrawTexture(Texture texture, float x, float y, float width, float height, Color tint)
    {
        if (Recording) Record(Op.Texture, x, y, width, height, 0f, tint, texture: texture);
        else DrawPicture(texture, x, y, width, height, tint);
    }

    private void DrawPicture(Texture texture, float x, float y, float width, float height, Color tint)
    {
        var gpu = Scene.TextureFor(texture);
        var t = new Raylib_cs.Texture2D { Id = gpu.Id, Width = texture.Width, Height = texture.Height, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
        // Both kinds keep their rows bottom-up, so the source is read upside down onto the screen.
        Raylib.DrawTexturePro(t, new Rectangle(0, 0, texture.Width, -texture.Height), new Rectangle(x, y, width, height), Vector2.Zero, 0f, ToRaylib(tint));
    }
}
