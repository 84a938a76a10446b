/*
 * Strategy part of a fill response: an id with its version.
 */
namespace Services.Other;

public sealed class CrossPromotionResponseStrategy
{
    public string id = "";
    public string version = "";
}
