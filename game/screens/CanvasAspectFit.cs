namespace Game.Screens;

/// <summary>Keeps the whole portrait layout on screen: a window wider than the reference shape
/// fits the canvas to its height, a narrower one to its width. Screens anchored to the edges
/// then spread over a landscape window instead of running off its top and bottom.</summary>
public sealed class CanvasAspectFit : Behaviour
{
    private Canvas? canvas;

    protected override void Awake() => canvas = GetComponent<Canvas>();

    protected override void Update()
    {
        if (canvas == null || DeviceInfo.ScreenHeight <= 0) return;
        var reference = canvas.ReferenceResolution;
        float match = (float)DeviceInfo.ScreenWidth / DeviceInfo.ScreenHeight > reference.X / reference.Y ? 1f : 0f;
        if (canvas.MatchWidthOrHeight != match) canvas.MatchWidthOrHeight = match;
    }
}
