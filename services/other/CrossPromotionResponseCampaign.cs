/*
 * Campaign part of a fill response: identity, version and image address.
 */
namespace Services.Other;

public sealed class CrossPromotionResponseCampaign
{
    public string id = "";
    public string version = "";
    public string image_url = "";
}
