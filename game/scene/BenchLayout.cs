using System.Numerics;

namespace Game.Scene;

/// <summary>The bench's measures, in world units, chosen so that every probe of the stages works:
/// the holder moves just above the mould's rim, drops inside land on the sunken piece, the freed
/// piece rises above the holder for chipping, and the sponge rides above it.</summary>
public static class BenchLayout
{
    public const float PieceSize = 2.6f;
    public const float PieceThickness = 0.22f;
    public const float PieceBevel = 0.09f;
    public const float CavityMargin = 0.07f;
    /// <summary>The mould table lies under the holder's whole reach, with the quarter step's
    /// overshoot and a bubble to spare, so every drop lands on it.</summary>
    public static readonly Vector2 SlabSize = new(6.8f, 5.4f);
    public const float SlabCorner = 0.45f;

    /// <summary>The mould's centre along z: the middle of the holder's reach (z from -3.35 to 1.1),
    /// so that every part of the piece can be reached.</summary>
    public const float MouldZ = -1.1f;
    public const float SlabHeight = 0.5f;
    public const float CavityDepth = 0.44f;
    public static float CavityFloor => SlabHeight - CavityDepth;

    /// <summary>The tool holder's height: a bubble's radius above the rim.</summary>
    public const float HolderHeight = 0.62f;
    public static readonly Vector3 HolderStart = new(0f, HolderHeight, MouldZ - 1.6f);

    /// <summary>Where the piece rests when freed: above the holder, so the chipping sweep reaches it.</summary>
    public static readonly Vector3 JewelryAnchor = new(0f, HolderHeight + 0.55f, MouldZ);

    /// <summary>The piece's place in the mould, relative to the anchor.</summary>
    public static Vector3 JewelryInMould => new(0f, CavityFloor - JewelryAnchor.Y, 0f);

    /// <summary>Where the bench object stands: the mould, the table and the decorations are built around it.</summary>
    public static readonly Vector3 BenchOrigin = new(0f, 0f, MouldZ);

    public const float TrowelStartX = -3.3f;
    public const float TrowelEndX = 3.0f;
    public const float TrowelWidth = 0.5f;
    public const float TrowelLength = 5.4f;

    /// <summary>Wide enough to fill a landscape window's view.</summary>
    public static readonly Vector3 BenchTableSize = new(44f, 0.6f, 22f);
    public static readonly Vector3 BenchTableCentre = new(0f, -0.3f, 2f);

    /// <summary>The camera's direction: from this point towards <see cref="CameraTarget"/>; its
    /// distance comes from the window (<see cref="CameraFraming"/>).</summary>
    public static readonly Vector3 CameraPosition = new(0f, 6.5f, MouldZ - 5.5f);
    public static readonly Vector3 CameraTarget = new(0f, 0.15f, MouldZ - 0.45f);
    public const float CameraFieldOfView = 72f;

    /// <summary>The screens' portrait column, and how much of its height the top card with its
    /// buttons and the bottom row of controls take; the bench is framed in between.</summary>
    public static readonly Vector2 ScreenReference = new(1080, 1920);
    public const float ScreenTopReserve = 540f;
    public const float ScreenCardReserve = 380f;
    public const float ScreenBottomReserve = 575f;
    public const float ScreenBottomReserveWithoutPicker = 420f;
}
