/*
 * Pairs a campaign's id with its version; SetData replaces both in place.
 */
namespace Services.Other;

public sealed class CrossPromotionActionCampaign(string id, string version)
{
    public string id = id;
    public string version = version;

    public void SetData(string id, string version)
    {
        this.id = id;
        this.version = version;
    }
}
