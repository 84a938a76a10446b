/*
 * Loads small test pages into PixelWebView and checks which events it sends, when it destroys its
 * own object and how it handles the first-time flag. Start writes the page into a temporary
 * content folder, creates a host and initializes the component; frames then run until the object
 * is gone. The constructor points the static content root and preferences at that folder, so each
 * test begins with no stored flag, while two starts within one test share it.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Services.Other;

namespace Services.Tests.Other;

[Collection("Static state")]
public sealed class PixelWebViewTests : IDisposable
{
    private const string BothPixels = "<script>var q=[]; function fbq(){q.push(['fb'].concat([].slice.call(arguments)));} function snaptr(){q.push(['snap'].concat([].slice.call(arguments)));}</script>";
    private const string FacebookOnly = "<script>var q=[]; function fbq(){q.push(['fb'].concat([].slice.call(arguments)));}</script>";
    /// <summary>
    /// Here snaptr throws an object with a code property, which is the number expected at the end
    /// of the log line.
    /// </summary>
    private const string SnapFails = "<script>var q=[]; function fbq(){q.push(['fb'].concat([].slice.call(arguments)));} function snaptr(){ throw { code: 5 }; }</script>";

    /// <summary>
    /// Read before the constructor body replaces the root, so Dispose can restore it.
    /// </summary>
    private readonly string _originalRoot = Content.Root;
    private readonly string _content = Directory.CreateTempSubdirectory("pixel-content-").FullName;
    private readonly List<string> _errors = new();
    private readonly LogMessageHandler _onLog;

    public PixelWebViewTests()
    {
        Content.Root = _content;
        Prefs.Use(new PreferencesStore(Path.Combine(_content, "prefs.db")));
        AppLog.EchoToStandardError = false;
        _onLog = (m, _, t) => { if (t == LogType.Error) lock (_errors) _errors.Add(m); };
        AppLog.MessageLogged += _onLog;
    }

    public void Dispose()
    {
        AppLog.MessageLogged -= _onLog;
        Content.Root = _originalRoot;
    }

    /// <summary>Runs frames until <paramref name="condition"/> holds. The page's scripts run on a
    /// thread of their own and a cold interpreter can take longer than a frame's settle budget, so
    /// frames are paced by the wall clock (at most 20 s) rather than counted.</summary>
    internal static bool RunUntil(HeadlessHost host, Func<bool> condition)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        while (!condition())
        {
            if (DateTime.UtcNow > until) return false;
            host.Frame();
            Thread.Sleep(1);
        }
        return true;
    }

    private (HeadlessHost Host, PixelWebView Pixel, SceneObject Object) Start(string page)
    {
        File.WriteAllText(Path.Combine(_content, PixelWebView.PageFile), page);
        var host = new HeadlessHost();
        var o = new SceneObject("PixelWebView");
        var pixel = o.AddComponent<PixelWebView>();
        // The page file has to exist by now, as a missing one counts as a page error.
        pixel.Initialize();
        return (host, pixel, o);
    }

    [Fact]
    public void BothPixelsReportFirstTimeThenLaterTimesAndThePageEnds()
    {
        var (host, pixel, o) = Start(BothPixels);
        var view = pixel.WebView!;
        string queue = "";
        // The queue is read again on every check, so it ends up holding what the page had recorded
        // when the object was seen destroyed.
        RunUntil(host, () => { queue = view.IsLoaded ? view.ReadPageValue("q") : ""; return o.IsDestroyed; });
        Assert.True(o.IsDestroyed);
        Assert.Equal("[[\"fb\",\"trackCustom\",\"FirstTimePlaying\"],[\"snap\",\"track\",\"CUSTOM_EVENT_1\"]]", queue);
        // The fallback passed here is 1, so reading 0 proves that the flag was written and not
        // merely absent.
        Assert.Equal(0, Prefs.GetInt(PixelWebView.FirstTimeOpenedKey, 1));
        Assert.False(view.IsVisible);

        // A second start on the same preferences finds the flag cleared, which changes both
        // events: NotFirstTimePlaying and CUSTOM_EVENT_2.
        var (host2, pixel2, o2) = Start(BothPixels);
        var view2 = pixel2.WebView!;
        RunUntil(host2, () => { queue = view2.IsLoaded ? view2.ReadPageValue("q") : ""; return o2.IsDestroyed; });
        Assert.Equal("[[\"fb\",\"trackCustom\",\"NotFirstTimePlaying\"],[\"snap\",\"track\",\"CUSTOM_EVENT_2\"]]", queue);
        Assert.Empty(_errors);
    }

    [Fact]
    public void APageWithOnlyTheFacebookPixelEndsOnItsAnswer()
    {
        var (host, pixel, o) = Start(FacebookOnly);
        // The page defines no snaptr, so the end must not depend on an answer from it.
        RunUntil(host, () => o.IsDestroyed);
        Assert.True(o.IsDestroyed);
        Assert.True(pixel.HasFacebook);
        Assert.False(pixel.HasSnapchat);
    }

    [Fact]
    public void AFailingSnapScriptIsLoggedWithItsCodeAndStillCountsAsFinished()
    {
        var (host, _, o) = Start(SnapFails);
        RunUntil(host, () => o.IsDestroyed);
        Assert.True(o.IsDestroyed);
        // Only the Snap failure is logged, and the object is still destroyed, so an error counts
        // as an answer.
        Assert.Equal(new[] { "Wharfgate -> [Pixel] An error occured while sending Pixel page Snap \"FirstTimePlaying\" event with error code: 5" }, _errors);
    }

    [Fact]
    public void APageWithoutPixelsRunsNothingAndStaysShown()
    {
        var (host, pixel, o) = Start("<html><body>no pixels</body></html>");
        Assert.True(RunUntil(host, () => pixel.WebView!.IsLoaded));
        // Extra frames after loading give the component time to close the page, which it must not
        // do when no pixel is found.
        host.RunFrames(20);
        Assert.False(o.IsDestroyed);
        Assert.True(pixel.WebView!.IsVisible);
        // The page still finished, which reads (and so clears) the first-time flag.
        Assert.Equal(0, Prefs.GetInt(PixelWebView.FirstTimeOpenedKey, 1));
    }

    [Fact]
    public void AMissingPageIsAPageErrorThatEndsThePage()
    {
        var host = new HeadlessHost();
        var o = new SceneObject("PixelWebView");
        var pixel = o.AddComponent<PixelWebView>();
        pixel.Initialize();
        // A fixed count is enough, since there is no page script to wait for.
        host.RunFrames(10);
        Assert.True(o.IsDestroyed);
        Assert.False(pixel.WebView!.IsVisible);
        // The flag is not cleared by a failed load, so the next successful start still counts as
        // the first.
        Assert.Equal(1, Prefs.GetInt(PixelWebView.FirstTimeOpenedKey, 1));
    }

    [Fact]
    public void FirstTimeOpenedIsTrueOnlyOnTheFirstRead()
    {
        // The read itself clears the flag, so calling this a second time, even just to look,
        // changes the answer.
        Assert.True(PixelWebView.FirstTimeOpened());
        Assert.False(PixelWebView.FirstTimeOpened());
    }
}
