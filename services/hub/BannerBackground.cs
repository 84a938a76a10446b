using System.Numerics;
using Engine.Core;
using Engine.UI;

namespace Services.Hub;

/// <summary>An image behind the banner: hidden at start and coloured with the hub's banner
/// background colour, shown once a banner has loaded.</summary>
public sealed class BannerBackground : Behaviour
{
    /// <summary>Height added for the screen's safe area; this platform has none.</summary>
    public const float SafeAreaHeight = 0f;

    private RectTransform? _rectTransform;
    private Image? _image;

    protected override void Awake()
    {
        _rectTransform = Transform as RectTransform;
        _image = GetComponent<Image>();
    }

    protected override void Start()
    {
        if (_image == null) return;
        _image.Enabled = false;
        _image.Color = Wharfgate.Instance is { } hub ? hub.BannerBackgroundColor : Color.White;
        if (_rectTransform != null)
            _rectTransform.SizeDelta = new Vector2(_rectTransform.SizeDelta.X, _rectTransform.SizeDelta.Y + SafeAreaHeight);
    }

    /// <summary>Shows the background; for a caller that learns a banner has loaded.</summary>
    public void OnBannerLoaded()
    {
        if (_image != null) _image.Enabled = true;
    }
}
