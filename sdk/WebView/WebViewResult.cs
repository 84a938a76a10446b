namespace Sdk.WebView;

/// <summary>What a script run in the page answered: an identifier of the run, a result code
/// ("0" on success) and the script's value as text.</summary>
public sealed record WebViewResult(string Identifier, string ResultCode, string Data)
{
    public bool Succeeded => ResultCode == "0";
}
