using System.Numerics;
using Engine.Core;
using Engine.Input;
using Engine.Platform;
using Game.Flow;
using Services.Ads;

namespace Bot;

/// <summary>Touches a careless player makes: taps and drags at random places and near the
/// buttons on show, some of them quick, some with a second finger while the first one drags.
/// Repeatable from its seed.</summary>
public sealed class RandomTouches(World world, int seed, int count)
{
    private const int FirstFinger = 3;
    private const int SecondFinger = 4;

    private static readonly GameButton[] Buttons = Enum.GetValues<GameButton>();

    private readonly Random random = new(seed);
    private int framesLeft;
    private int tapFrame = -1;
    private Vector2 position;
    private Vector2 step;
    private Vector2 second;
    private bool down;
    private bool secondDown;

    public int Count => count;

    public int Made { get; private set; }

    /// <summary>A touch is under way.</summary>
    public bool Busy => down;

    public bool Done => Made >= count && !down;

    /// <summary>Frames the bot plays before the next random touch: mostly short, now and then a
    /// longer stretch in which the bot gets a stage done.</summary>
    public int NextPause() => random.NextDouble() < 0.8 ? random.Next(0, 12) : random.Next(30, 240);

    /// <summary>Puts a finger down: a tap or a drag, at a random point or near a button.</summary>
    public void Begin(IGameScreens screens)
    {
        Made++;
        position = Aim(screens);
        bool drag = random.NextDouble() < 0.45;
        framesLeft = drag ? random.Next(2, 40) : random.Next(1, 12);
        float speed = drag ? (float)(random.NextDouble() * 30.0) : 0f;
        double angle = random.NextDouble() * Math.Tau;
        step = new Vector2((float)Math.Cos(angle), (float)Math.Sin(angle)) * speed;
        tapFrame = drag && random.NextDouble() < 0.3 ? random.Next(0, framesLeft) : -1;
        down = true;
        Queue(FirstFinger, position, Vector2.Zero, TouchPhase.Began);
    }

    /// <summary>One frame of the touch under way.</summary>
    public void Step(IGameScreens screens)
    {
        if (!down) return;
        if (secondDown)
        {
            secondDown = false;
            Queue(SecondFinger, second, Vector2.Zero, TouchPhase.Ended);
        }
        else if (tapFrame == framesLeft)
        {
            second = Aim(screens);
            secondDown = true;
            Queue(SecondFinger, second, Vector2.Zero, TouchPhase.Began);
        }
        if (--framesLeft <= 0)
        {
            down = false;
            if (secondDown)
            {
                secondDown = false;
                Queue(SecondFinger, second, Vector2.Zero, TouchPhase.Ended);
            }
            Queue(FirstFinger, position, Vector2.Zero, TouchPhase.Ended);
            return;
        }
        var next = Vector2.Clamp(position + step, Vector2.Zero, new Vector2(DeviceInfo.ScreenWidth - 1, DeviceInfo.ScreenHeight - 1));
        var delta = next - position;
        position = next;
        Queue(FirstFinger, position, delta, delta == Vector2.Zero ? TouchPhase.Stationary : TouchPhase.Moved);
    }

    /// <summary>Lifts every finger at once (the run ends).</summary>
    public void Lift()
    {
        if (secondDown) Queue(SecondFinger, second, Vector2.Zero, TouchPhase.Ended);
        if (down) Queue(FirstFinger, position, Vector2.Zero, TouchPhase.Ended);
        down = secondDown = false;
    }

    private Vector2 Aim(IGameScreens screens)
    {
        var size = new Vector2(DeviceInfo.ScreenWidth, DeviceInfo.ScreenHeight);
        if (random.NextDouble() < 0.5)
        {
            var near = new List<Vector2>();
            if (screens is IButtonLocator locator)
                foreach (var b in Buttons)
                    // Restart only now and then, or no level would ever be finished.
                    if (locator.ButtonPosition(b) is { } at && (b != GameButton.Restart || random.NextDouble() < 0.15)) near.Add(at);
            if (AdBotControls.CloseButtonTouchPosition is { } close) near.Add(close);
            foreach (bool accept in new[] { true, false })
                if (AdBotControls.ConsentTouchPosition(accept) is { } answer) near.Add(answer);
            if (near.Count > 0)
            {
                var jitter = new Vector2((float)(random.NextDouble() - 0.5), (float)(random.NextDouble() - 0.5)) * 30f;
                return Vector2.Clamp(near[random.Next(near.Count)] + jitter, Vector2.Zero, size - Vector2.One);
            }
        }
        return new Vector2((float)random.NextDouble(), (float)random.NextDouble()) * (size - Vector2.One);
    }

    private void Queue(int finger, Vector2 at, Vector2 delta, TouchPhase phase) =>
        world.Input.Next.Touches.Add(new Touch(finger, at, delta, phase));
}
