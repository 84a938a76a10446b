/*
 * Animates a fixed set of images as confetti. Build makes them once, hidden, and Play resets and
 * throws the same pieces on each enable. Update then moves them until age reaches Seconds, when it
 * hides them and goes idle.
 */
using System.Numerics;
using static Game.Screens.GamePalette;

namespace Game.Screens;

/// <summary>A burst of confetti and sparkles in the palette's colours that flies up from a point
/// of its screen whenever the screen opens, falls and fades out.</summary>
public sealed class ConfettiBurst : Behaviour
{
    public const int PieceCount = 42;
    public const float Seconds = 2.2f;
    public const float Gravity = 2600f;

    private static readonly Color[] Colours = { Pink, Mint, Sky, Sun, Lilac, Color.White };

    private readonly List<(Image Image, Vector2 Velocity, float Spin)> pieces = new();
    /// <summary>
    /// Starting at the full length means idle, so nothing moves before the first Play.
    /// </summary>
    private float age = Seconds;
    private int bursts;

    /// <summary>Seconds since the last burst began, capped at its length.</summary>
    public float Age => age;

    public bool Playing => age < Seconds;

    /// <summary>Makes the pieces under <paramref name="holder"/>; they start hidden.</summary>
    public static ConfettiBurst Build(RectTransform parent, Vector2 anchor, Vector2 position)
    {
        var holder = Ui.Create("Confetti", parent).PlaceAt(anchor, position, new Vector2(10, 10));
        var burst = holder.SceneObject.AddComponent<ConfettiBurst>();
        for (int i = 0; i < PieceCount; i++)
        {
            // Every fourth piece is a star: 3, 7 and so on up to 39, ten of the 42.
            bool sparkle = i % 4 == 3;
            var sprite = sparkle ? UiSprites.Star : UiSprites.RoundedRect(6);
            var image = Ui.CreateImage($"Piece{i}", holder, sprite, Colours[i % Colours.Length], sparkle ? ImageType.Simple : ImageType.Sliced);
            image.RectTransform.PlaceAt(new Vector2(0.5f, 0.5f), Vector2.Zero, sparkle ? new Vector2(44, 44) : new Vector2(i % 2 == 0 ? 26 : 18, i % 2 == 0 ? 14 : 30));
            image.RaycastTarget = false;
            image.SceneObject.SetActive(false);
            burst.pieces.Add((image, Vector2.Zero, 0f));
        }
        return burst;
    }

    protected override void OnEnable() => Play();

    /// <summary>Throws every piece again from the middle.</summary>
    public void Play()
    {
        // The seed grows with each burst, so successive throws differ while the series repeats for
        // every new instance.
        var random = new System.Random(17 + bursts++);
        for (int i = 0; i < pieces.Count; i++)
        {
            // Straight up, give or take 1.1 radians, about 63 degrees to each side.
            float angle = MathF.PI / 2f + ((float)random.NextDouble() - 0.5f) * 2.2f;
            float speed = 900f + 900f * (float)random.NextDouble();
            var v = new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * speed;
            float spin = ((float)random.NextDouble() - 0.5f) * 900f;
            var (image, _, _) = pieces[i];
            image.RectTransform.AnchoredPosition = Vector2.Zero;
            // The previous burst faded the piece out, so its alpha must be restored.
            image.Color = image.Color.WithAlpha(1f);
            image.SceneObject.SetActive(true);
            pieces[i] = (image, v, spin);
        }
        age = 0f;
    }

    protected override void Update()
    {
        if (age >= Seconds) return;
        // Unscaled time keeps the burst moving when game time is slowed or stopped. The cap makes
        // a long frame slow the burst instead of making pieces jump.
        float dt = MathF.Min(GameTime.UnscaledDeltaTime, 0.05f);
        age += dt;
        // Full strength until 1.6 seconds, then a fade over the last 0.6; at 1.9 it is one half.
        float fade = Math.Clamp((Seconds - age) / 0.6f, 0f, 1f);
        for (int i = 0; i < pieces.Count; i++)
        {
            var (image, v, spin) = pieces[i];
            v.Y -= Gravity * dt;
            // Drag takes a share of the speed; at the largest step the factor is 0.94, so it
            // cannot reverse a piece.
            v *= 1f - 1.2f * dt;
            var rt = image.RectTransform;
            rt.AnchoredPosition += v * dt;
            rt.LocalEulerAngles = new Vector3(0, 0, rt.LocalEulerAngles.Z + spin * dt);
            image.Color = image.Color.WithAlpha(fade);
            // The tuple is a copy, so the new velocity must be written back.
            pieces[i] = (image, v, spin);
            // Must happen in this same step, since the next Update returns at once.
            if (age >= Seconds) image.SceneObject.SetActive(false);
        }
    }
}
