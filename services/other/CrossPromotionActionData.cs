/*
 * Ties a click action to its request id, strategy and campaign, all supplied at construction.
 */
namespace Services.Other;

public sealed class CrossPromotionActionData(string req_id, CrossPromotionActionStrategy strategy, CrossPromotionActionCampaign campaign)
{
    public string req_id = req_id;
    public CrossPromotionActionStrategy strategy = strategy;
    public CrossPromotionActionCampaign campaign = campaign;
}
