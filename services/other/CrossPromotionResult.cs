namespace Services.Other;

public sealed class CrossPromotionResult
{
    /// <summary>The loaded image, as its encoded bytes.</summary>
    public byte[]? texture;
    public CrossPromotionFillResponse? response;
    public bool showed;
}
