
namespace Sdk.Attribution;

/// <summary>An in-app event for the attribution service, named by its event token, with callback
/// and partner parameters, an optional revenue and optional transaction and callback ids.</summary>
public sealed class AttributionEvent(string eventToken)
{
    /// <summary>An event that expects about <paramref name="callbackCapacity"/> callback
    /// parameters, so adding them does not grow the list step by step.</summary>
    public AttributionEvent(string eventToken, int callbackCapacity) : this(eventToken)
    {
        if (callbackCapacity > 0) _callbackParameters = new(callbackCapacity);
    }

    private List<KeyValuePair<string, string>>? _callbackParameters;
    private List<KeyValuePair<string, string>>? _partnerParameters;

    public string EventToken { get; } = eventToken ?? "";

    public double? Revenue { get; private set; }

    public string? Currency { get; private set; }

    public string? TransactionId { get; private set; }

    public string? CallbackId { get; private set; }

    public IReadOnlyList<KeyValuePair<string, string>> CallbackParameters => _callbackParameters ?? [];

    public IReadOnlyList<KeyValuePair<string, string>> PartnerParameters => _partnerParameters ?? [];

    public void SetRevenue(double amount, string currency)
    {
        Revenue = amount;
        Currency = currency;
    }

    public void AddCallbackParameter(string key, string value) =>
        (_callbackParameters ??= new()).Add(new(key ?? "", value ?? ""));

    public void AddPartnerParameter(string key, string value) =>
        (_partnerParameters ??= new()).Add(new(key ?? "", value ?? ""));

    public void SetTransactionId(string transactionId) => TransactionId = transactionId;

    public void SetCallbackId(string callbackId) => CallbackId = callbackId;
}
