/*
 * Project part of a fill response: store address and bundle id.
 */
namespace Services.Other;

public sealed class CrossPromotionResponseProject
{
    public string store_url = "";
    public string bundle_id = "";
}
