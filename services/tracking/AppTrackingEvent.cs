/*
 * Collects the data of one attribution event before AppTrackingManager copies it into the
 * service's own event and sends it. Only the token is required; whatever stays null is left out of
 * the sent event.
 */
namespace Services.Tracking;

/// <summary>An attribution event: its token, callback and partner parameters (kept as key, value,
/// key, value, ...), an optional revenue with its currency, and transaction and callback ids.</summary>
public sealed class AppTrackingEvent
{
    private string? currency;
    private readonly string eventToken;
    private string? callbackId;
    private string? transactionId;
    private double? revenue;
    /// <summary>
    /// Null until the first pair is added. The manager reads entries two at a time, so keys must
    /// stay at even indexes and values at odd ones.
    /// </summary>
    private List<string>? partnerList;
    private List<string>? callbackList;

    public AppTrackingEvent(string eventToken) => this.eventToken = eventToken;

    public string EventToken => eventToken;

    public string? Currency => currency;

    public string? TransactionId => transactionId;

    public double? Revenue => revenue;

    public IReadOnlyList<string>? PartnerList => partnerList;

    public IReadOnlyList<string>? CallbackList => callbackList;

    public string? CallbackId => callbackId;

    /// <summary>
    /// Amount and currency are set together because the manager sends revenue only when the
    /// currency is not empty.
    /// </summary>
    public void setRevenue(double amount, string currency)
    {
        revenue = amount;
        this.currency = currency;
    }

    /// <summary>
    /// Repeated keys are kept as separate pairs, in the order added.
    /// </summary>
    public void addCallbackParameter(string key, string value)
    {
        callbackList ??= new List<string>();
        callbackList.Add(key);
        callbackList.Add(value);
    }

    public void addPartnerParameter(string key, string value)
    {
        partnerList ??= new List<string>();
        partnerList.Add(key);
        partnerList.Add(value);
    }

    public void setTransactionId(string transactionId) => this.transactionId = transactionId;

    public void setCallbackId(string callbackId) => this.callbackId = callbackId;
}
