using System.Numerics;

namespace Game.Scene;

/// <summary>The authored animator states of the bench: the camera, the piece, the tools, the
/// bubbles and the gems.</summary>
public static class Clips
{
    private static AnimationCurve C(float v) => AnimationCurve.Constant(v);

    private static AnimationCurve S(params (float, float)[] points) => AnimationCurve.Smooth(points);

    private static AnimationClip Pose(string name, string path, Vector3 position, float length = 0.1f) =>
        new AnimationClip(name).LocalPosition(path, C(position.X), C(position.Y), C(position.Z))
            .Code(path, length, static (_, _) => { });

    /// <summary>"Idle" holds the camera's pose; "LevelComplete" glides in and up to admire the piece.
    /// The rig moves in the camera's own axes: x right, y up, z ahead.</summary>
    public static void Camera(Animator animator, Vector3 rest, Vector3? admire = null)
    {
        // Low and close, so the risen piece shows large in the top part of the window, above the result's card.
        var near = admire ?? rest + new Vector3(0f, -2.04f, 2.08f);
        animator.AddState("Idle", Pose("Idle", "", rest, 1f));
        animator.AddState("LevelComplete", new AnimationClip("LevelComplete")
            .LocalPosition("", S((0f, rest.X), (1.4f, near.X)), S((0f, rest.Y), (0.7f, rest.Y - 1.2f), (1.4f, near.Y)), S((0f, rest.Z), (1.4f, near.Z))));
    }

    /// <summary>"Idle" and the three completion shows of the freed piece.</summary>
    public static void Jewelry(Animator animator)
    {
        animator.AddState("Idle", new AnimationClip("Idle") { Loop = true }.Code("", 1f, static (_, _) => { }));
        animator.AddState("LevelComplete0", new AnimationClip("LevelComplete0")
            .LocalPosition("", C(0f), S((0f, 0f), (0.5f, 0.9f), (1.5f, 0.75f)), C(0f))
            .LocalEulerAngles("", S((0f, 0f), (0.5f, -25f), (1.5f, -35f)), S((0f, 0f), (1.5f, 360f)), C(0f))
            .LocalScale("", S((0f, 1f), (0.35f, 1.25f), (1.5f, 1.15f))));
        animator.AddState("LevelComplete1", new AnimationClip("LevelComplete1")
            .LocalPosition("", C(0f), S((0f, 0f), (0.6f, 1.1f), (1.6f, 0.8f)), C(0f))
            .LocalEulerAngles("", S((0f, 0f), (0.8f, 360f), (1.6f, 325f)), C(0f), C(0f))
            .LocalScale("", S((0f, 1f), (0.8f, 1.3f), (1.6f, 1.15f))));
        animator.AddState("LevelComplete2", new AnimationClip("LevelComplete2")
            .LocalPosition("", C(0f), S((0f, 0f), (0.3f, 0.5f), (0.6f, 0.35f), (0.9f, 0.85f), (1.5f, 0.75f)), C(0f))
            .LocalEulerAngles("", S((0f, 0f), (1.5f, -35f)), S((0f, 0f), (0.75f, -200f), (1.5f, -360f)), S((0f, 0f), (0.4f, 12f), (0.8f, -12f), (1.5f, 0f)))
            .LocalScale("", S((0f, 1f), (0.3f, 0.9f), (0.6f, 1.3f), (1.5f, 1.15f))));
    }

    /// <summary>The gun's recoil: the body kicks back and the nozzle squeezes.</summary>
    public static void Gun(Animator animator, string body)
    {
        animator.AddState("None", Pose("None", body, Vector3.Zero));
        animator.AddState("Idle", new AnimationClip("Idle")
            .LocalPosition(body, C(0f), S((0f, 0f), (0.06f, 0.09f), (0.16f, 0f)), S((0f, 0f), (0.06f, -0.05f), (0.16f, 0f)))
            .LocalScale(body, S((0f, 1f), (0.06f, 0.94f), (0.16f, 1f))));
    }

    /// <summary>The hammer's blow: the head swings down onto the table and back.</summary>
    public static void Hammer(Animator animator, string head)
    {
        animator.AddState("None", new AnimationClip("None").LocalEulerAngles(head, C(-35f), C(0f), C(0f)).Code(head, 0.1f, static (_, _) => { }));
        animator.AddState("Idle", new AnimationClip("Idle").LocalEulerAngles(head, S((0f, -35f), (0.08f, 28f), (0.22f, -35f)), C(0f), C(0f)));
    }

    /// <summary>The sponge's wipe: a squash and a little scrub.</summary>
    public static void Sponge(Animator animator, string body)
    {
        animator.AddState("None", new AnimationClip("None").LocalScale(body, C(1f)).LocalEulerAngles(body, C(0f), C(0f), C(0f)).Code(body, 0.1f, static (_, _) => { }));
        animator.AddState("Idle", new AnimationClip("Idle")
            .LocalScale(body, S((0f, 1f), (0.1f, 1.12f), (0.2f, 0.95f), (0.3f, 1f)), S((0f, 1f), (0.1f, 0.8f), (0.3f, 1f)), S((0f, 1f), (0.1f, 1.12f), (0.3f, 1f)))
            .LocalEulerAngles(body, C(0f), S((0f, 0f), (0.1f, 12f), (0.2f, -12f), (0.3f, 0f)), C(0f)));
    }

    /// <summary>A bubble dropping onto the bench with a squash; the last frame tells the bubble it has landed.</summary>
    public static AnimationClip BubbleLanding(string path) => new AnimationClip("Land")
        .LocalPosition(path, C(0f), S((0f, 1.6f), (0.12f, 0f), (0.16f, 0.06f), (0.2f, 0f)), C(0f))
        .LocalScale(path, S((0f, 0.7f), (0.12f, 1.25f), (0.16f, 0.9f), (0.22f, 1f)), S((0f, 1.2f), (0.12f, 0.7f), (0.16f, 1.1f), (0.22f, 1f)), S((0f, 0.7f), (0.12f, 1.25f), (0.16f, 0.9f), (0.22f, 1f)))
        .Event(0.22f, nameof(Crafting.AnimEventTriggerDetector.OnAnimEventNonParam));

    /// <summary>A gem popping into place.</summary>
    public static AnimationClip GemShow() => new AnimationClip("Show")
        .LocalScale("", S((0f, 0f), (0.2f, 1.2f), (0.35f, 1f)));
}
