/*
 * Extends the base action with the request, strategy and campaign clicked.
 */
namespace Services.Other;

public sealed class CrossPromotionClickAction(string type, CrossPromotionActionMeta meta, CrossPromotionActionData data)
    : CrossPromotionAction(type, meta)
{
    public CrossPromotionActionData data = data;
}
