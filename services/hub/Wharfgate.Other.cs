using Services.Other;

namespace Services.Hub;

/// <summary>The hub's part of the other services: the pixel page, the store rating and the
/// cross-promotion settings it carries.</summary>
public sealed partial class Wharfgate
{
    public const string PixelPageObjectName = "PixelWebView";

    /// <summary>The store rating; created by <see cref="Initialize"/>.</summary>
    public static IRatingSystem RatingSystem { get; private set; } = null!;

    public RatingSystemConfig RatingSystemConfig = RatingSystemConfig.Load();

    /// <summary>Carried for a cross-promotion service; not read at run time.</summary>
    public CrossPromotionConfig CrossPromotionConfig = new();

    /// <summary>The pixel page; the scene may wire one, else the hub makes it on a child object.</summary>
    internal PixelWebView? _pixelWebView;
}
