/*
 * Extends the base response with an error code and message.
 */
namespace Services.Other;

public sealed class CrossPromotionErrorResponse : CrossPromotionResponse
{
    public string code = "";
    public string message = "";
}
