using System.Collections;
using Engine.Core;
using Engine.Platform;

namespace Sdk.WebView;

/// <summary>A web view that loads a shipped HTML page without drawing it and runs its inline
/// scripts in a sandbox on a thread of its own, so a page never holds up a frame. Events and script
/// results arrive on the main thread, through the frame's completion step. A script that passes the
/// sandbox's hard deadline gives the page up: one warning in the log and a page error; scripts
/// waiting for the page get no answer, later ones the answer that no page is loaded. Page-finished
/// comes no earlier than the second frame after the page's file was read, so callers that read
/// the same file in the same frame are subscribed by then.</summary>
public sealed class WebViewObject : Behaviour
{
    /// <summary>The page-error code of a page given up because a script ran past its deadline.</summary>
    public const int AbandonedErrorCode = -2;

    private static int s_externalScriptWarnings;
    private PageScriptSandbox? _sandbox;
    private bool _abandoned;
    private int _runs;

    /// <summary>(view, HTTP status code, address) when the page has loaded and its scripts ran.</summary>
    public event Action<WebViewObject, int, string>? PageFinished;

    /// <summary>(view, error code, message) when the page could not be loaded.</summary>
    public event Action<WebViewObject, int, string>? PageError;

    /// <summary>Makes the sandbox of each loaded page (tests set tighter limits).</summary>
    internal Func<PageScriptSandbox> SandboxFactory { get; set; } = static () => new PageScriptSandbox();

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
        // The interpreter starts on its own thread while the page is read.
        StartRoutine(Load(url, SandboxFactory()));
    }

    private IEnumerator RaiseErrorNextFrame(int code, string message)
    {
        yield return null;
        Raise(PageError, code, message);
    }

    private IEnumerator Load(string url, PageScriptSandbox sandbox)
    {
        var request = WebRequest.Get(url);
        yield return request;
        if (!request.Succeeded)
        {
            sandbox.Dispose();
            Raise(PageError, (int)request.ResponseCode, request.Error ?? "the page could not be read");
            yield break;
        }
        var runs = new List<Task<ScriptOutcome>>();
        foreach (var script in HtmlScripts.Extract(request.Text))
        {
            if (script.Source != null)
            {
                if (Interlocked.Increment(ref s_externalScriptWarnings) == 1)
                    AppLog.Warning($"Web view: external scripts are not fetched ('{script.Source}').");
                continue;
            }
            runs.Add(sandbox.RunAsync(script.Body));
        }
        var pageRun = new ScriptOperation<ScriptOutcome[]>(Task.WhenAll(runs));
        yield return pageRun;
        foreach (var outcome in pageRun.Result ?? [])
        {
            if (outcome.Abandoned)
            {
                GiveUp(sandbox);
                yield break;
            }
            if (outcome.Code != "0") AppLog.Warning($"Web view: a page script failed ({outcome.Data}).");
        }
        _sandbox = sandbox;
        yield return null;
        yield return null;
        Raise(PageFinished, 200, url);
    }

    /// <summary>Gives the page up once, as a view does whose page has crashed: one line in the log,
    /// a page error, no answers for the scripts that were waiting, and no page for later ones.</summary>
    private void GiveUp(PageScriptSandbox sandbox)
    {
        if (_abandoned) return;
        _abandoned = true;
        if (_sandbox == sandbox) _sandbox = null;
        sandbox.Dispose();
        AppLog.Warning($"Web view: a script of '{Url}' did not finish within {sandbox.Deadline.TotalSeconds:0.#} s; the page is abandoned.");
        Raise(PageError, AbandonedErrorCode, PageScriptSandbox.AbandonedMessage);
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

    /// <summary>Runs a script in the loaded page, off the main thread; its result arrives on the
    /// main thread at a later frame's completion step (none when the page is given up meanwhile).</summary>
    public void EvaluateJavaScript(string script, Action<WebViewResult>? completion)
    {
        string id = $"script-{++_runs}";
        var sandbox = _sandbox;
        if (sandbox == null)
        {
            StartRoutine(Deliver(completion, new WebViewResult(id, "1", "no page is loaded")));
            return;
        }
        World.Current.Deliver(sandbox.RunAsync(script), task =>
        {
            if (SceneObject.IsDestroyed) return; // a view that is gone answers nothing, as its routines would not
            var outcome = task.IsCompletedSuccessfully ? task.Result : new ScriptOutcome("1", task.Exception?.InnerException?.Message ?? "the script failed");
            if (outcome.Abandoned)
            {
                GiveUp(sandbox);
                return;
            }
            try { completion?.Invoke(new WebViewResult(id, outcome.Code, outcome.Data)); }
            catch (Exception ex) { AppLog.Exception(ex); }
        });
    }

    private static IEnumerator Deliver(Action<WebViewResult>? completion, WebViewResult result)
    {
        yield return null;
        completion?.Invoke(result);
    }

    /// <summary>Reads a value of the page (for checks; it waits for the page's thread); empty when there is none.</summary>
    public string ReadPageValue(string expression) => _sandbox?.Read(expression) ?? "";

    /// <summary>Shows the view. Nothing is drawn on this platform: the page is invisible by design.</summary>
    public void Show(bool fade, string edge, float duration) => IsVisible = true;

    public void Hide(bool fade, string edge, float duration) => IsVisible = false;

    internal static void ResetWarnings() => s_externalScriptWarnings = 0;
}
