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

    /// <summary>The camera's direction, kept whatever the window.</summary>
    public Quaternion ViewRotation = Quaternion.Identity;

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
        var position = Place(ViewRotation, fov, aspect, FreeBand(framedWidth, framedHeight, framedWithPicker));
        goal = position;
        if (!glide || !placed) Transform.Position = position;
        placed = true;
        // The camera's own moves (the glide that admires a finished piece) are authored for the
        // reference window; scaled with the distance they frame the piece alike in every window.
        var reference = Place(ViewRotation, fov, BenchLayout.ScreenReference.X / BenchLayout.ScreenReference.Y, FreeBand((int)BenchLayout.ScreenReference.X, (int)BenchLayout.ScreenReference.Y));
        float scale = Vector3.Distance(position, ReachCentre) / MathF.Max(0.01f, Vector3.Distance(reference, ReachCentre));
        Transform.LocalScale = new Vector3(scale);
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
            return !m.Behind && m.Low >= bandBottom && m.High <= bandTop && m.ToolHigh <= 1f - SideMargin && m.Wide <= side;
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
