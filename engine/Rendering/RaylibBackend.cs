using System.Numerics;
using Raylib_cs;
using RColor = Raylib_cs.Color;

namespace Engine;

/// <summary>2D drawing through Raylib.</summary>
internal sealed class RaylibBackend : IGraphicsBackend
{
    internal static RColor ToRaylib(Color c)
    {
        var (r, g, b, a) = c.ToBytes();
        return new RColor(r, g, b, a);
    }

    public void FillRect(float x, float y, float width, float height, Color color) =>
        Raylib.DrawRectangleRec(new Rectangle(x, y, width, height), ToRaylib(color));

    public void FillRoundedRect(float x, float y, float width, float height, float radius, Color color)
    {
        float shorter = MathF.Max(1f, MathF.Min(width, height));
        Raylib.DrawRectangleRounded(new Rectangle(x, y, width, height), MathF.Min(1f, 2f * radius / shorter), 12, ToRaylib(color));
    }

    public void FillCircle(Vector2 center, float radius, Color color) => Raylib.DrawCircleV(center, radius, ToRaylib(color));

    public void DrawText(string text, float x, float y, float size, Color color) =>
        Raylib.DrawTextEx(Raylib.GetFontDefault(), text, new Vector2(x, y), size, size / 10f, ToRaylib(color));

    public float MeasureText(string text, float size) => Raylib.MeasureTextEx(Raylib.GetFontDefault(), text, size, size / 10f).X;
}
