using System.Numerics;
using Engine.Core;
using Engine.Input;

namespace Bot;

/// <summary>One scripted finger that writes its touches into the next frame's input, the same on
/// the headless host and in the window.</summary>
public sealed class BotFinger(World world)
{
    private const int FingerId = 7;
    private Vector2 position;

    public bool IsDown { get; private set; }

    public Vector2 Position => position;

    public void Press(Vector2 at)
    {
        if (IsDown) Release();
        IsDown = true;
        position = at;
        Queue(TouchPhase.Began, Vector2.Zero);
    }

    /// <summary>Moves the pressed finger; a move of nothing rests it in place.</summary>
    public void MoveTo(Vector2 at)
    {
        if (!IsDown) return;
        var delta = at - position;
        position = at;
        Queue(delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved, delta);
    }

    public void Hold() => MoveTo(position);

    public void Release()
    {
        if (!IsDown) return;
        IsDown = false;
        Queue(TouchPhase.Ended, Vector2.Zero);
    }

    private void Queue(TouchPhase phase, Vector2 delta) =>
        world.Input.Next.Touches.Add(new Touch(FingerId, position, delta, phase));
}
