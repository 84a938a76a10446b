using System.Collections;
using Engine;

namespace Sdk.WebView;

/// <summary>A web view that loads a shipped HTML page without drawing it and runs its inline
/// scripts in a sandbox. Events and script results arrive on the main thread. Page-finished
/// comes no earlier than the second frame after the page's file was read, so callers that read
/// the same file in the same frame are subscribed by then.</summary>
public sealed class WebViewObject : Behaviour
{
    private static int s_externalScriptWarnings;
    private PageScriptSandbox? _sandbox;
    private int _runs;

    /// <summary>(view, HTTP status code, address) when the page has loaded and its scripts ran.</summary>
    public event Action<WebViewObject, int, string>? PageFinished;

    /// <summary>(view, error code, message) when the page could not be loaded.</summary>
    public event Action<WebViewObject, int, string>? PageError;

    public (int X, int Y, int Width, int Height) Frame { get; private set; }

    public bool IsVisible { get; private set; }

    public string? Url { get; private set; }

    public bool IsLoaded => _sandbox != null;

    public void SetFrame(int x, int y, int width, int height) => Frame = (x, y, width, height);

    /// <summary>The address a page of the shipped content folder has in the web view.</summary>
    public static string ContentPageUrl(string fileName) => WebRequest.ContentUrl(fileName);

    /// <summary>Loads a page of the shipped content folder (a file address); other addresses fail.</summary>
    public void LoadUrl(string url)
    {
        Url = url;
        if (!url.StartsWith("file:", StringComparison.OrdinalIgnoreCase))
        {
            StartRoutine(RaiseErrorNextFrame(-1, $"Only shipped pages can be loaded, not '{url}'"));
            return;
        }
        StartRoutine(Load(url));
    }

    private IEnumerator RaiseErrorNextFrame(int code, string message)
    {
        yield return null;
        Raise(PageError, code, message);
    }

    private IEnumerator Load(string url)
    {
        var request = WebRequest.Get(url);
        yield return request;
        if (!request.Succeeded)
        {
            Raise(PageError, (int)request.ResponseCode, request.Error ?? "the page could not be read");
            yield break;
        }
        var sandbox = new PageScriptSandbox();
        foreach (var script in HtmlScripts.Extract(request.Text))
        {
            if (script.Source != null)
            {
                if (Interlocked.Increment(ref s_externalScriptWarnings) == 1)
                    AppLog.Warning($"Web view: external scripts are not fetched ('{script.Source}').");
                continue;
            }
            var (code, data) = sandbox.Run(script.Body);
            if (code != "0") AppLog.Warning($"Web view: a page script failed ({data}).");
        }
        _sandbox = sandbox;
        yield return null;
        yield return null;
        Raise(PageFinished, 200, url);
    }

    private void Raise(Action<WebViewObject, int, string>? handler, int code, string text)
    {
        if (handler == null) return;
        foreach (var d in handler.GetInvocationList())
        {
            try { ((Action<WebViewObject, int, string>)d)(this, code, text); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    /// <summary>Runs a script in the loaded page; the result arrives on the main thread next frame.</summary>
    public void EvaluateJavaScript(string script, Action<WebViewResult>? completion)
    {
        string id = $"script-{++_runs}";
        var (code, data) = _sandbox?.Run(script) ?? ("1", "no page is loaded");
        StartRoutine(Deliver(completion, new WebViewResult(id, code, data)));
    }

    private static IEnumerator Deliver(Action<WebViewResult>? completion, WebViewResult result)
    {
        yield return null;
        completion?.Invoke(result);
    }

    /// <summary>Reads a value of the page (for checks); empty when there is none.</summary>
    public string ReadPageValue(string expression) => _sandbox?.Read(expression) ?? "";

    /// <summary>Shows the view. Nothing is drawn on this platform: the page is invisible by design.</summary>
    public void Show(bool fade, string edge, float duration) => IsVisible = true;

    public void Hide(bool fade, string edge, float duration) => IsVisible = false;

    internal static void ResetWarnings() => s_externalScriptWarnings = 0;
}
