/*
 * Base of the request and click actions: a type plus metadata.
 */
namespace Services.Other;

public class CrossPromotionAction(string type, CrossPromotionActionMeta meta)
{
    public string type = type;
    public CrossPromotionActionMeta meta = meta;
}
