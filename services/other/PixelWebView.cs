/*
 * Loads the shipped pixel page in a web view and separately reads the same page as text, to learn
 * which pixels it holds. Initialize starts both and waits for the text request; Classify then sets
 * the two presence flags and subscribes to the page-finished event. That event sends one script
 * call per pixel found, and each answer goes through PixelAnswered to CheckCompletion, which hides
 * the view and destroys the scene object once nothing is outstanding. A page error takes the same
 * exit without waiting for answers.
 */
using Engine.Core;
using Engine.Platform;
using Sdk.WebView;
using Services.Hub;
using Utilities.Coroutines;

namespace Services.Other;

/// <summary>Loads the shipped pixel page into an invisible web view once per start and asks its
/// marketing pixels to report whether this is the player's first time. When every pixel in the
/// page has answered, the view is hidden and this object removes itself.</summary>
public sealed class PixelWebView : Behaviour
{
    public const string FirstTimeOpenedKey = "FirstTimeOpened";
    public const string PageFile = "localpixel.html";
    private const float ShowHideDuration = 0.4f;

    private WebViewObject? _webView;
    /// <summary>
    /// Set once the pixel has answered, whether or not the answer reported an error.
    /// </summary>
    private bool _facebookPixelFinished;
    private bool _snapPixelFinished;
    private bool _hasFacebook;
    private bool _hasSnapchat;

    public WebViewObject? WebView => _webView;

    public bool HasFacebook => _hasFacebook;

    public bool HasSnapchat => _hasSnapchat;

    /// <summary>The file address of the shipped-assets folder, as the web view forms it.</summary>
    public static string ShippedAssetsPath => new Uri(Path.GetFullPath(Content.Root)).AbsoluteUri.TrimEnd('/');

    public void Initialize()
    {
        _webView = SceneObject.AddComponent<WebViewObject>();
        _webView.PageError += OnPageError;
        _webView.SetFrame(0, 0, 1, 1);
        _webView.LoadUrl(WebViewObject.ContentPageUrl(PageFile));

        // The web view does not hand its markup to this class, so the text that Classify searches
        // comes from a request of its own for the same file.
        var request = WebRequest.Get(ShippedAssetsPath + "/" + PageFile);
        DoAfterCondition(() => request.IsDone, () =>
        {
            if (request.Error != null) WharfgateLogger.LogError("[Pixel Android] Errored : " + request.Error);
            // An incomplete request leaves no text to classify, so the page-finished handler is
            // not subscribed and no event is sent.
            if (!request.IsComplete)
            {
                WharfgateLogger.LogError("Could Not Complete Retrieving HTML text");
                return;
            }
            Classify(request.Text);
        });
    }

    /// <summary>Reads the first-time flag and clears it: only the first read of a profile is true.</summary>
    public static bool FirstTimeOpened()
    {
        // A missing key counts as 1. On a new profile the first call reads 1, stores 0 and returns
        // true; the next call reads 0 and returns false.
        int value = Prefs.GetInt(FirstTimeOpenedKey, 1);
        Prefs.SetInt(FirstTimeOpenedKey, 0);
        return value == 1;
    }

    private void DoAfterCondition(Func<bool> condition, Action action) =>
        CoroutineUtilities.DoAfterCondition(this, condition, action);

    private void Classify(string html)
    {
        // A case-sensitive search for each pixel's function name anywhere in the markup. These
        // flags decide which scripts are sent and which answers CheckCompletion waits for.
        _hasFacebook = html.Contains("fbq", StringComparison.Ordinal);
        _hasSnapchat = html.Contains("snaptr", StringComparison.Ordinal);
        // Subscribed only after both flags are set, because the handler reads them.
        _webView!.PageFinished += OnPageFinished;
        _webView.Show(false, "none", ShowHideDuration);
    }

    private void OnPageFinished(WebViewObject view, int statusCode, string url)
    {
        // Read once and shared by both branches: the read clears the flag, so a second read for
        // the other pixel would report a returning player.
        bool first = FirstTimeOpened();
        if (_hasFacebook)
        {
            string evt = first ? "FirstTimePlaying" : "NotFirstTimePlaying";
            view.EvaluateJavaScript($"fbq('trackCustom', '{evt}');", result => PixelAnswered("Facebook", evt, result, facebook: true));
        }
        if (_hasSnapchat)
        {
            string evt = first ? "FirstTimePlaying" : "NotFirstTimePlaying";
            // Snap is sent a numbered custom event, 1 for the first time and 2 afterwards; evt
            // serves only as the readable name in the error log.
            string snapEvent = first ? "CUSTOM_EVENT_1" : "CUSTOM_EVENT_2";
            view.EvaluateJavaScript($"snaptr('track', '{snapEvent}');", result => PixelAnswered("Snap", evt, result, facebook: false));
        }
    }

    private void PixelAnswered(string pixel, string evt, WebViewResult result, bool facebook)
    {
        if (result.ResultCode != "0")
            WharfgateLogger.LogError($"[Pixel] An error occured while sending Pixel page {pixel} \"{evt}\" event with error code: {result.ResultCode}");
        // A failed answer counts as finished too; otherwise one failing pixel would keep the view
        // and this object alive.
        if (facebook) _facebookPixelFinished = true;
        else _snapPixelFinished = true;
        CheckCompletion();
    }

    private void CheckCompletion()
    {
        // A pixel the page lacks is not waited for. With only Facebook present, its single answer
        // makes both halves false and the cleanup runs; with both present, the first answer
        // returns here.
        if ((_hasFacebook && !_facebookPixelFinished) || (_hasSnapchat && !_snapPixelFinished)) return;
        _webView?.Hide(false, "none", ShowHideDuration);
        SceneObject.Destroy();
    }

    private void OnPageError(WebViewObject view, int code, string message)
    {
        view.Hide(false, "none", ShowHideDuration);
        SceneObject.Destroy();
    }
}
