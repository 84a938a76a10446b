/*
 * Captures the rest rotation and field of view once in Awake, and later effects lead back to those
 * two values. DoShake rotates the transform and ends in Reset, which writes the rest rotation,
 * while InitHammer and DinitHammer tween the child camera's field of view to 65 and back.
 */
using System.Numerics;

namespace Game.Crafting;

/// <summary>The camera's effects: a shake on hammer blows and a zoom while hammering.</summary>
public sealed class MainCamera : Behaviour
{
    public const float HammerFieldOfView = 65f;
    public const float ZoomSeconds = 0.5f;
    public const float ShakeSeconds = 0.25f;
    public const float ShakeStrength = 0.2f;
    public const int ShakeVibrato = 40;
    public const float ShakeRandomness = 90f;

    public Animator? Animator;
    public Camera? Camera;
    private Vector3 startLocalEuler;
    private float startFieldOfView;

    protected override void Awake()
    {
        Animator ??= GetComponent<Animator>();
        Camera ??= GetComponentInChildren<Camera>(includeInactive: true);
        startLocalEuler = Transform.LocalEulerAngles;
        // The 60 is used only when no camera was found, and then both zoom methods do nothing.
        startFieldOfView = Camera?.FieldOfView ?? 60f;
    }

    public float StartFieldOfView => startFieldOfView;

    public void DoShake() =>
        Transform.ShakeRotation(ShakeSeconds, ShakeStrength, ShakeVibrato, ShakeRandomness, fadeOut: true).OnComplete(Reset);

    public void Reset() => Transform.LocalEulerAngles = startLocalEuler;

    public void DisableAnimator()
    {
        if (Animator != null) Animator.Enabled = false;
    }

    public void EnableAnimator()
    {
        if (Animator != null) Animator.Enabled = true;
    }

    /// <summary>
    /// The local copy keeps both tween callbacks on the same camera even if the field is reassigned
    /// while the zoom runs.
    /// </summary>
    public void InitHammer()
    {
        if (Camera is { } camera) Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, HammerFieldOfView, ZoomSeconds).SetTarget(camera);
    }

    public void DinitHammer()
    {
        if (Camera is { } camera) Tweens.To(() => camera.FieldOfView, v => camera.FieldOfView = v, startFieldOfView, ZoomSeconds).SetTarget(camera);
    }
}
