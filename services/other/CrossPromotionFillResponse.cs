/*
 * Extends the base response with project, campaign and strategy, each null until assigned.
 */
namespace Services.Other;

public sealed class CrossPromotionFillResponse : CrossPromotionResponse
{
    public CrossPromotionResponseProject? project;
    public CrossPromotionResponseCampaign? campaign;
    public CrossPromotionResponseStrategy? strategy;
}
