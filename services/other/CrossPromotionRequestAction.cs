/*
 * Extends the base action with the placement the request is for.
 */
namespace Services.Other;

public sealed class CrossPromotionRequestAction(string type, CrossPromotionActionMeta meta, CrossPromotionActionPlacement placement)
    : CrossPromotionAction(type, meta)
{
    public CrossPromotionActionPlacement placement = placement;
}
