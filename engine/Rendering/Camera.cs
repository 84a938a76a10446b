using System.Numerics;
using Engine.Core;
using Engine.Geometry;
using Engine.Platform;

namespace Engine.Rendering;

/// <summary>How a camera starts its picture.</summary>
public enum CameraClear
{
    /// <summary>A vertical blend from <see cref="Camera.BackgroundColor"/> at the top to
    /// <see cref="Camera.BackgroundBottomColor"/> at the bottom.</summary>
    Gradient,
    SolidColor,

    /// <summary>Only depth is cleared; the camera draws over what is there.</summary>
    DepthOnly,
}

/// <summary>A perspective camera placed by its transform, looking along its forward (+z) axis
/// with +y up. Screen points are in pixels from the bottom-left corner.</summary>
public sealed class Camera : Behaviour
{
    public const string MainCameraTag = "MainCamera";

    private RenderSystem? _system;

    /// <summary>Vertical field of view in degrees.</summary>
    public float FieldOfView { get; set; } = 60f;

    public float NearClipPlane { get; set; } = 0.1f;

    public float FarClipPlane { get; set; } = 100f;

    public CameraClear Clear { get; set; } = CameraClear.Gradient;

    public Color BackgroundColor { get; set; } = Color.Hex("#fde8ef");

    public Color BackgroundBottomColor { get; set; } = Color.Hex("#dbe7fb");

    /// <summary>Cameras draw in ascending depth.</summary>
    public float Depth { get; set; }

    /// <summary>Layers drawn, one bit per layer.</summary>
    public int CullingMask { get; set; } = -1;

    /// <summary>Draw into this texture instead of the screen.</summary>
    public RenderTexture? TargetTexture { get; set; }

    public int PixelWidth => TargetTexture?.Width ?? Math.Max(1, DeviceInfo.ScreenWidth);

    public int PixelHeight => TargetTexture?.Height ?? Math.Max(1, DeviceInfo.ScreenHeight);

    public float Aspect => PixelWidth / (float)PixelHeight;

    /// <summary>The enabled camera tagged "MainCamera", else the first enabled camera.</summary>
    public static Camera? Main => World.CurrentOrNull?.FindSystem<RenderSystem>()?.MainCamera;

    /// <summary>World to view space (right-handed, looking down -z, as the GPU expects).</summary>
    public Matrix4x4 WorldToCameraMatrix
    {
        get
        {
            var rotation = Quaternion.Inverse(Transform.Rotation);
            return Matrix4x4.CreateTranslation(-Transform.Position) * Matrix4x4.CreateFromQuaternion(rotation) * Matrix4x4.CreateScale(1f, 1f, -1f);
        }
    }

    /// <summary>View to clip space, depth mapped to [-1, 1].</summary>
    public Matrix4x4 ProjectionMatrix
    {
        get
        {
            float near = MathF.Max(1e-4f, NearClipPlane), far = MathF.Max(near + 1e-3f, FarClipPlane);
            float f = 1f / MathF.Tan(Math.Clamp(FieldOfView, 1f, 179f) * MathUtil.Deg2Rad / 2f);
            return new Matrix4x4(
                f / Aspect, 0, 0, 0,
                0, f, 0, 0,
                0, 0, (far + near) / (near - far), -1,
                0, 0, 2f * far * near / (near - far), 0);
        }
    }

    public Matrix4x4 ViewProjectionMatrix => WorldToCameraMatrix * ProjectionMatrix;

    /// <summary>A ray from the near plane through a screen point (pixels from the bottom-left).</summary>
    public Ray ScreenPointToRay(Vector2 screen)
    {
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float x = (2f * screen.X / PixelWidth - 1f) * tan * Aspect;
        float y = (2f * screen.Y / PixelHeight - 1f) * tan;
        var local = new Vector3(x, y, 1f);
        var rotation = Transform.Rotation;
        var direction = Vector3.Transform(local, rotation);
        return new Ray(Transform.Position + direction * NearClipPlane, direction);
    }

    /// <summary>Pixels from the bottom-left, and in z the distance in front of the camera.</summary>
    public Vector3 WorldToScreenPoint(Vector3 world)
    {
        var local = Vector3.Transform(world - Transform.Position, Quaternion.Inverse(Transform.Rotation));
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float z = local.Z;
        float w = MathF.Abs(z) < 1e-6f ? 1e-6f : z;
        float nx = local.X / (w * tan * Aspect), ny = local.Y / (w * tan);
        return new Vector3((nx + 1f) * 0.5f * PixelWidth, (ny + 1f) * 0.5f * PixelHeight, z);
    }

    /// <summary>The world point at a screen point (x, y in pixels) and a distance z in front of the camera.</summary>
    public Vector3 ScreenToWorldPoint(Vector3 screen)
    {
        float tan = MathF.Tan(FieldOfView * MathUtil.Deg2Rad / 2f);
        float x = (2f * screen.X / PixelWidth - 1f) * tan * Aspect * screen.Z;
        float y = (2f * screen.Y / PixelHeight - 1f) * tan * screen.Z;
        return Transform.Position + Vector3.Transform(new Vector3(x, y, screen.Z), Transform.Rotation);
    }

    protected override void OnEnable()
    {
        _system = SceneObject.World.GetSystem<RenderSystem>();
        _system.AddCamera(this);
    }

    protected override void OnDisable() => _system?.RemoveCamera(this);
}
