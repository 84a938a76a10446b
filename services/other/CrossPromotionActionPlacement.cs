/*
 * Wraps the placement type that a CrossPromotionRequestAction carries beside its metadata.
 */
namespace Services.Other;

public sealed class CrossPromotionActionPlacement(string placement_type)
{
    public string placement_type = placement_type;
}
