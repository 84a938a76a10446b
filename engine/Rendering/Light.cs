using System.Numerics;
using Engine.Core;

namespace Engine.Rendering;

/// <summary>The scene's directional light: it shines along its transform's forward axis.</summary>
public sealed class Light : Behaviour
{
    private RenderSystem? _system;

    public Color Color { get; set; } = Color.White;

    public float Intensity { get; set; } = 1f;

    /// <summary>The direction the light travels, in world space.</summary>
    public Vector3 Direction => Vector3.Normalize(Transform.Forward);

    protected override void OnEnable()
    {
        _system = SceneObject.World.GetSystem<RenderSystem>();
        _system.Lights.Add(this);
    }

    protected override void OnDisable() => _system?.Lights.Remove(this);
}
