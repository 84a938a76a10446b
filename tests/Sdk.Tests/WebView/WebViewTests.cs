/*
 * Checks the page sandbox and the web view under ordinary conditions: result codes and limits, the
 * absence of host objects, page loading, queued calls and script extraction. The sandbox tests
 * call Run and read the code and data it returns. The view tests subscribe to the page events
 * first, then call LoadUrl and turn host frames, because results arrive through callbacks during
 * those frames.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;
using Sdk.WebView;

namespace Sdk.Tests.WebView;

public class PageScriptSandboxTests
{
    /// <summary>
    /// A thrown object's code property becomes the result code, so { code: 5 } gives "5"; the other
    /// failures here give "1". Null data means that the text is not checked.
    /// </summary>
    [Theory]
    [InlineData("1 + 2", "0", "3")]
    [InlineData("({a: 1})", "0", "{\"a\":1}")]
    [InlineData("throw { code: 5 }", "5", null)]
    [InlineData("throw new Error('broken')", "1", null)]
    [InlineData("while (true) {}", "1", null)]
    [InlineData("(function f() { return f(); })()", "1", null)]
    [InlineData("var a = []; while (true) a.push(new Array(100000).join('x'));", "1", null)]
    [InlineData("this is not javascript", "1", null)]
    public void ScriptsRunWithinLimits(string script, string code, string? data)
    {
        var sandbox = new PageScriptSandbox(TimeSpan.FromMilliseconds(300));
        var (c, d) = sandbox.Run(script);
        Assert.Equal(code, c);
        if (data != null) Assert.Equal(data, d);
    }

    /// <summary>
    /// typeof on an undeclared name gives "undefined" and does not throw, so the probe itself
    /// succeeds.
    /// </summary>
    [Theory]
    [InlineData("typeof importNamespace")]
    [InlineData("typeof System")]
    [InlineData("typeof require")]
    [InlineData("typeof fetch")]
    public void PagesHaveNoWayToTheHost(string probe)
    {
        Assert.Equal("undefined", new PageScriptSandbox().Run(probe).Data);
    }
}

[Collection("Static state")]
public class WebViewObjectTests
{
    [Fact]
    public void ThePixelPageLoadsRunsItsScriptsAndQueuesCalls()
    {
        var host = new HeadlessHost();
        var view = new SceneObject("view").AddComponent<WebViewObject>();
        int finished = 0;
        view.PageFinished += (_, status, _) => { Assert.Equal(200, status); finished++; };
        view.LoadUrl(WebViewObject.ContentPageUrl("localpixel.html"));
        Assert.True(host.RunUntil(() => finished > 0, 20));
        Assert.Equal(1, finished);

        WebViewResult? result = null;
        view.EvaluateJavaScript("fbq('trackCustom', 'FirstTimePlaying');", r => result = r);
        host.RunUntil(() => result != null, 5);
        Assert.Equal("0", result!.ResultCode);
        // The page's own init call comes first, which shows that its scripts ran before the
        // evaluated one.
        Assert.Equal("[[\"init\",\"pixel-account\"],[\"trackCustom\",\"FirstTimePlaying\"]]", view.ReadPageValue("fbq.queue"));

        // result still holds the earlier "0", so the "4" below can only come from this call's
        // callback within two frames.
        view.EvaluateJavaScript("snaptr('bogus');", r => result = r);
        host.RunFrames(2);
        Assert.Equal("4", result.ResultCode);
    }

    [Fact]
    public void PageFinishedComesNoEarlierThanTwoFramesAfterTheFileRead()
    {
        var host = new HeadlessHost();
        var view = new SceneObject("view").AddComponent<WebViewObject>();
        // A separate read of the same file, started just before the view's, serves as the
        // yardstick for the frame in which the file arrives.
        var read = WebRequest.Get(WebViewObject.ContentPageUrl("localpixel.html"));
        // With -1 as the start value, an event that never comes fails the checks below.
        long readFrame = -1, finishedFrame = -1;
        read.Completed += _ => readFrame = GameTime.FrameCount;
        view.PageFinished += (_, _, _) => finishedFrame = GameTime.FrameCount;
        view.LoadUrl(WebViewObject.ContentPageUrl("localpixel.html"));
        host.RunFrames(6);
        Assert.True(readFrame > 0);
        Assert.True(finishedFrame >= readFrame + 2, $"read {readFrame}, finished {finishedFrame}");
    }

    [Fact]
    public void AMissingPageRaisesAnError()
    {
        var host = new HeadlessHost();
        var view = new SceneObject("view").AddComponent<WebViewObject>();
        string? error = null;
        view.PageError += (_, _, message) => error = message;
        view.LoadUrl(WebViewObject.ContentPageUrl("no-such-page.html"));
        host.RunFrames(3);
        Assert.NotNull(error);
        Assert.False(view.IsLoaded);
    }

    [Fact]
    public void ExternalScriptsAreNotFetched()
    {
        // Three script elements give two entries: the template is skipped, and the external one
        // keeps its address with an empty body.
        var scripts = HtmlScripts.Extract("<script src=\"https://example.invalid/a.js\"></script><script>var x = 1;</script><script type=\"text/template\">no</script>");
        Assert.Equal(2, scripts.Count);
        Assert.Equal("https://example.invalid/a.js", scripts[0].Source);
        Assert.Equal("", scripts[0].Body);
        Assert.Equal("var x = 1;", scripts[1].Body);
    }
}
