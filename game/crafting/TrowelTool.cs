using System.Numerics;
using Game.Sound;

namespace Game.Crafting;

/// <summary>The trowel: sweeps along +x at a steady speed up to its end marker.</summary>
public sealed class TrowelTool : Behaviour
{
    public const float Speed = 2.5f;

    public Rigidbody? rb;
    public SceneObject? EndMarker;
    private Vector3 startLocalPosition;
    private readonly ScrapeGrains scrape = new(Speed);

    /// <summary>World position of the end marker, read when the trowel is created.</summary>
    public Vector3 EndPos { get; private set; }

    protected override void Awake()
    {
        rb ??= GetComponent<Rigidbody>();
        startLocalPosition = Transform.LocalPosition;
        if (EndMarker != null)
        {
            EndPos = EndMarker.Transform.Position;
            EndMarker.Destroy();
            EndMarker = null;
        }
    }

    /// <summary>The trowel's body position (its own position when it has no body).</summary>
    public Vector3 BodyPosition => rb?.Position ?? Transform.Position;

    public void Move()
    {
        var from = BodyPosition;
        var next = from + Vector3.UnitX * Speed * GameTime.DeltaTime;
        if (rb != null) rb.MovePosition(next);
        else Transform.Position = next;
        scrape.Moved(Vector3.Distance(from, next), GameTime.DeltaTime);
    }

    public void Reset()
    {
        Transform.LocalPosition = startLocalPosition;
        scrape.Reset();
    }
}
