using System.Numerics;
using Game.Crafting;
using Game.Data;

namespace Game.Scene;

/// <summary>Places the camera so that the tool holder's whole reach, the clamps of the drag with
/// the tallest tool standing on them, lies inside the part of the window the screens leave free,
/// at every window size and shape. It keeps the camera's direction and field of view and moves
/// the camera along its view and up axes; the camera's own animations ride on top of it.</summary>
public sealed class CameraFraming : Behaviour
{
    /// <summary>How far past a clamp the holder may be drawn: the quarter step overshoots for a frame.</summary>
    public const float ReachMargin = 0.35f;

    /// <summary>The tallest tool above the holder: the filling gun's cap.</summary>
    public const float ToolHeight = 2.1f;

    /// <summary>Kept free at the sides, as a share of the window's width.</summary>
    public const float SideMargin = 0.03f;

    public Camera? Camera;

    /// <summary>The camera's direction for a wide window; a narrow one may look down more steeply
    /// (up to <see cref="SteepestPitch"/>), so that the bench fills the tall free band.</summary>
    public Quaternion ViewRotation = Quaternion.Identity;

    /// <summary>The steepest look down, in degrees below the horizon.</summary>
    public const float SteepestPitch = 62f;

    /// <summary>The direction chosen for the window now.</summary>
    public Quaternion FramedRotation { get; private set; } = Quaternion.Identity;

    /// <summary>How quickly the camera settles on a new framing, per second.</summary>
    public const float Settle = 6f;

    private int framedWidth, framedHeight;
    private bool framedWithPicker = true;
    private Vector3 goal;
    private bool placed;

    protected override void Awake() => Camera ??= GetComponentInChildren<Camera>(includeInactive: true);

    protected override void Start() => Frame();

    /// <summary>The colour picker shows only while filling; without it the bench may reach lower.</summary>
    private static bool PickerShown => InputController.CurrentState is CraftTableState.Fill or CraftTableState.None;

    protected override void Update()
    {
        if (DeviceInfo.ScreenWidth != framedWidth || DeviceInfo.ScreenHeight != framedHeight) Frame();
        else if (PickerShown != framedWithPicker) Frame(glide: true);
        if (Transform.Position != goal)
        {
            float k = 1f - MathF.Exp(-Settle * Math.Min(GameTime.DeltaTime, 0.1f));
            Transform.Position = Vector3.Distance(Transform.Position, goal) < 1e-3f ? goal : Vector3.Lerp(Transform.Position, goal, k);
        }
    }

    /// <summary>Frames the reach for the window as it is now, at once or gliding there.</summary>
    public void Frame(bool glide = false)
    {
        framedWidth = DeviceInfo.ScreenWidth;
        framedHeight = DeviceInfo.ScreenHeight;
        framedWithPicker = PickerShown;
        float fov = Camera?.SceneObject.GetComponent<MainCamera>()?.StartFieldOfView ?? Camera?.FieldOfView ?? BenchLayout.CameraFieldOfView;
        float aspect = Math.Max(1, framedWidth) / (float)Math.Max(1, framedHeight);
        var rotation = BestRotation(ViewRotation, fov, aspect, FreeBand(framedWidth, framedHeight));
        var position = Place(rotation, fov, aspect, FreeBand(framedWidth, framedHeight, framedWithPicker));
        goal = position;
        if (!glide || !placed || rotation != FramedRotation)
        {
            Transform.Position = position;
            Transform.Rotation = rotation;
        }
        FramedRotation = rotation;
        placed = true;
        // The level's closing glide ends where the risen piece shows above the result's card.
        if (Camera?.SceneObject.GetComponent<Animator>() is { } animator)
            Clips.Camera(animator, Vector3.Zero, AdmireOffset(rotation, position, fov));
    }

    /// <summary>Where the risen piece is admired: this share of the window's height up, and its
    /// half width this share of the height.</summary>
    public const float AdmireHeight = 0.8f;
    public const float AdmireHalfSize = 0.11f;

    /// <summary>The risen piece's centre when the level ends.</summary>
    public static Vector3 AdmiredPiece => BenchLayout.JewelryAnchor + new Vector3(0f, 0.8f, 0f);

    /// <summary>The glide's end in the camera's own axes, from where the framing put it.</summary>
    public static Vector3 AdmireOffset(Quaternion rotation, Vector3 position, float fieldOfView)
    {
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float depth = BenchLayout.PieceSize / 2f / (2f * AdmireHalfSize * tan);
        var local = new Vector3(0f, (AdmireHeight * 2f - 1f) * depth * tan, depth);
        var eye = AdmiredPiece - Vector3.Transform(local, rotation);
        return Vector3.Transform(eye - position, Quaternion.Inverse(rotation));
    }

    /// <summary>The steepest pitch, from the authored one to <see cref="SteepestPitch"/>, that keeps
    /// the camera as close as the authored one: in a tall window the width of the reach sets the
    /// distance, and looking down more steeply spreads the bench over the band's spare height.</summary>
    public static Quaternion BestRotation(Quaternion authored, float fieldOfView, float aspect, (float Bottom, float Top) band)
    {
        var forward = Vector3.Transform(Vector3.UnitZ, authored);
        float pitch = MathF.Asin(Math.Clamp(-forward.Y, -1f, 1f)) * 180f / MathF.PI;
        var best = authored;
        float authoredDistance = Vector3.Distance(Place(authored, fieldOfView, aspect, band), ReachCentre);
        for (float p = pitch + 2f; p <= SteepestPitch + 1e-3f; p += 2f)
        {
            float r = p * MathF.PI / 180f;
            var rotation = MainSceneBuilder.LookRotation(new Vector3(0f, -MathF.Sin(r), MathF.Cos(r)));
            float d = Vector3.Distance(Place(rotation, fieldOfView, aspect, band), ReachCentre);
            if (d <= authoredDistance * 1.01f) best = rotation;
            else break;
        }
        return best;
    }

    /// <summary>The middle of the holder's reach at its height.</summary>
    public static Vector3 ReachCentre => new(0f, BenchLayout.HolderHeight, (ToolMovement.MinZ + ToolMovement.MaxZ) / 2f);

    /// <summary>The window's free band, bottom and top as shares of its height from the bottom:
    /// the screens' top card with its buttons and the bottom row of controls take the rest.</summary>
    public static (float Bottom, float Top) FreeBand(int width, int height, bool pickerShown = true)
    {
        var reference = BenchLayout.ScreenReference;
        // The screens fit the reference column's width in a narrow window and its height in a wide one.
        float canvasHeight = width / (float)Math.Max(1, height) > reference.X / reference.Y ? reference.Y : reference.X * height / Math.Max(1f, width);
        float bottom = pickerShown ? BenchLayout.ScreenBottomReserve : BenchLayout.ScreenBottomReserveWithoutPicker;
        return (bottom / canvasHeight, 1f - BenchLayout.ScreenTopReserve / canvasHeight);
    }

    /// <summary>The points that must be seen: the clamps' corners at the holder's height, where
    /// drops fall, and the same corners at the top of the tallest tool.</summary>
    public static IEnumerable<(Vector3 Point, bool Tool)> ReachPoints()
    {
        float y = BenchLayout.HolderHeight;
        foreach (float x in new[] { ToolMovement.MinX - ReachMargin, ToolMovement.MaxX + ReachMargin })
            foreach (float z in new[] { ToolMovement.MinZ - ReachMargin, ToolMovement.MaxZ + ReachMargin })
            {
                yield return (new Vector3(x, y - MainSceneBuilder.BubbleRadius * 0.3f, z), false);
                yield return (new Vector3(x, y + ToolHeight, z), true);
            }
    }

    /// <summary>Where the camera stands: as close as it can with every reach point inside the band
    /// (drop points) or inside the window (tool tops), the band's slack split evenly above and below.</summary>
    public static Vector3 Place(Quaternion rotation, float fieldOfView, float aspect, (float Bottom, float Top) band)
    {
        var points = ReachPoints().ToArray();
        var centre = ReachCentre;
        var forward = Vector3.Transform(Vector3.UnitZ, rotation);
        var up = Vector3.Transform(Vector3.UnitY, rotation);
        float tan = MathF.Tan(fieldOfView * MathF.PI / 360f);
        float bandBottom = band.Bottom * 2f - 1f, bandTop = band.Top * 2f - 1f;
        float side = 1f - SideMargin * 2f;
        // Tools may stand in front of the buttons under the header card, never behind the card itself.
        float cardBottom = 1f - BenchLayout.ScreenCardReserve / BenchLayout.ScreenTopReserve * (1f - band.Top);
        float toolTop = MathF.Min(1f - SideMargin * 2f, cardBottom * 2f - 1f);

        Vector3 At(float distance, float lift) => centre - forward * distance + up * lift;

        // Drop points' lowest and highest screen height (from -1 to 1), tool tops' highest, widest |x|.
        (float Low, float High, float ToolHigh, float Wide, bool Behind) Measure(Vector3 eye)
        {
            float low = float.MaxValue, high = float.MinValue, toolHigh = float.MinValue, wide = 0f;
            var inverse = Quaternion.Inverse(rotation);
            foreach (var (p, tool) in points)
            {
                var local = Vector3.Transform(p - eye, inverse);
                if (local.Z < 0.1f) return (0, 0, 0, 0, true);
                float ny = local.Y / (local.Z * tan), nx = MathF.Abs(local.X / (local.Z * tan * aspect));
                wide = MathF.Max(wide, nx);
                if (tool) toolHigh = MathF.Max(toolHigh, ny);
                else
                {
                    low = MathF.Min(low, ny);
                    high = MathF.Max(high, ny);
                }
            }
            return (low, high, toolHigh, wide, false);
        }

        // For a distance, the lift that centres the drop points in the band.
        float Centre(float distance)
        {
            float lo = -distance, hi = distance;
            for (int i = 0; i < 40; i++)
            {
                float mid = (lo + hi) / 2f;
                var m = Measure(At(distance, mid));
                // Lifting the camera lowers the points on screen.
                if (m.Behind || (m.High - bandTop) + (m.Low - bandBottom) < 0f) hi = mid;
                else lo = mid;
            }
            return (lo + hi) / 2f;
        }

        bool Fits(float distance)
        {
            var m = Measure(At(distance, Centre(distance)));
            return !m.Behind && m.Low >= bandBottom && m.High <= bandTop && m.ToolHigh <= toolTop && m.Wide <= side;
        }

        float near = 1f, far = 200f;
        if (!Fits(far)) return At(far, Centre(far));
        for (int i = 0; i < 40; i++)
        {
            float mid = (near + far) / 2f;
            if (Fits(mid)) far = mid;
            else near = mid;
        }
        return At(far, Centre(far));
    }
}
