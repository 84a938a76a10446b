using System.Numerics;

namespace Game.Crafting;

/// <summary>Keeps the filler bubbles: 150 made when the scene loads, handed out one at a time,
/// taken back when they leave. All of them share one property block.</summary>
public sealed class BubblePool : Behaviour
{
    public const int InitialCount = 150;

    private readonly HashSet<BubbleScript> deactiveBubbles = new();
    private readonly HashSet<BubbleScript> activeBubbles = new();
    private readonly MaterialPropertyBlock propertyBlock = new();

    public static BubblePool? Instance { get; private set; }

    /// <summary>The one set of shader overrides of every bubble and coloured effect.</summary>
    public static MaterialPropertyBlock? PropertyBlock => Instance?.propertyBlock;

    /// <summary>The authored bubble that is copied.</summary>
    public Template<BubbleScript>? BubbleObject;

    public int ActiveBubbleCount => activeBubbles.Count;

    public int IdleBubbleCount => deactiveBubbles.Count;

    protected override void Awake()
    {
        Instance = this;
        if (BubbleObject == null)
        {
            AppLog.Error("BubblePool: no bubble template is set; the pool stays empty.");
            return;
        }
        for (int i = 0; i < InitialCount; i++) deactiveBubbles.Add(Create());
    }

    protected override void OnDestroy()
    {
        if (Instance == this) Instance = null;
    }

    public BubbleScript GetBubble()
    {
        BubbleScript bubble;
        if (deactiveBubbles.Count > 0)
        {
            bubble = First(deactiveBubbles);
            deactiveBubbles.Remove(bubble);
            activeBubbles.Add(bubble);
            bubble.SceneObject.SetActive(true);
            return bubble;
        }
        bubble = Create();
        activeBubbles.Add(bubble);
        bubble.SceneObject.SetActive(true);
        return bubble;
    }

    /// <summary>Takes a bubble back; one not in use is ignored unless <paramref name="controlChecked"/>.</summary>
    public void ReturnBubble(BubbleScript bubble, bool controlChecked)
    {
        if (!controlChecked && !activeBubbles.Contains(bubble)) return;
        deactiveBubbles.Add(bubble);
        bubble.SceneObject.SetActive(false);
        bubble.SceneObject.SetParent(SceneObject);
        if (bubble.Collider != null) bubble.Collider.Enabled = true;
        activeBubbles.Remove(bubble);
    }

    public void ReturnAll()
    {
        int n = activeBubbles.Count;
        for (int i = 0; i < n; i++) ReturnBubble(First(activeBubbles), controlChecked: true);
    }

    /// <summary>Sinks every bubble in use into the piece.</summary>
    public void SpongeAll()
    {
        foreach (var bubble in activeBubbles) bubble.Sponged();
    }

    private BubbleScript Create()
    {
        var bubble = BubbleObject!.Instantiate(Vector3.Zero, SceneObject);
        bubble.Initialize(propertyBlock);
        return bubble;
    }

    private static BubbleScript First(HashSet<BubbleScript> set)
    {
        foreach (var b in set) return b;
        throw new InvalidOperationException("The set is empty.");
    }

    internal static void ResetStatics() => Instance = null;
}
