/*
 * Holds the status and request id that fill and error responses share.
 */
namespace Services.Other;

public class CrossPromotionResponse
{
    public string status = "";
    public string req_id = "";
}
