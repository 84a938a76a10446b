/*
 * Sends web requests to a test server whose replies are oversized, endless or missing, and to a
 * content file, and checks how each one ends. A request is started with WebRequest.Get and handed
 * to Finish, which runs frames of the headless host until it is done. The reply limit and the
 * timeout are static settings that some tests lower.
 */
using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>Replies that are too big, never end or never come: each ends the request with an
/// error instead of taking the memory or the time it asks for.</summary>
[Collection("Static state")]
public sealed class WebRequestLimitTests : IDisposable
{
    private readonly HostileHttpServer _server = new();
    private readonly HeadlessHost _host = new();

    /// <summary>
    /// Puts the static settings back even after a failed assert; a limit of 10,000 bytes or a
    /// timeout of one second would otherwise carry over into later tests.
    /// </summary>
    public void Dispose()
    {
        WebRequest.MaxReplyBytes = WebRequest.StandardMaxReplyBytes;
        WebRequest.DefaultTimeoutSeconds = WebRequest.StandardTimeoutSeconds;
        _server.Dispose();
    }

    /// <summary>Runs frames until the request ends, for at most 20 s of wall-clock time (the host
    /// stops waiting for work in flight after its settle budget, so frames alone would race ahead).</summary>
    private WebRequest Finish(WebRequest request)
    {
        var until = DateTime.UtcNow.AddSeconds(20);
        // With a pause of 5 ms per frame this runs at most about 4000 frames, then fails on the
        // assert instead of hanging.
        while (!request.IsDone && DateTime.UtcNow < until)
        {
            _host.Frame();
            Thread.Sleep(5);
        }
        Assert.True(request.IsDone, $"the request to {request.Url} never ended");
        return request;
    }

    [Theory]
    [InlineData(HostileReply.HugeWithLength, "larger than the limit of 4 MB")]
    [InlineData(HostileReply.EndlessChunked, "larger than the limit of 4 MB")]
    public void AHugeOrEndlessReplyStopsAtTheLimitWithAClearError(HostileReply kind, string error)
    {
        _server.Answer("/big", kind);
        var request = Finish(WebRequest.Get(_server.Url("/big")));
        Assert.False(request.Succeeded);
        Assert.Contains(error, request.Error);
        Assert.Contains(_server.Url(""), request.Error);
        // What had arrived before the limit was hit is dropped, so no caller can mistake a cut
        // reply for a whole one.
        Assert.Empty(request.Data);
        Assert.Equal("", request.Text);
        Assert.False(request.IsComplete);
        // A loose bound, because data sent can sit in network buffers without having been read. It
        // only shows that the transfer stopped.
        Assert.InRange(_server.BytesSent, 0, 256L * 1024 * 1024);
    }

    /// <summary>
    /// The limit is inclusive: 1000 bytes pass a limit of 1000 and 1001 do not. An empty body is a
    /// valid reply, not an error.
    /// </summary>
    [Theory]
    [InlineData(1000, 1000, true)]
    [InlineData(1001, 1000, false)]
    [InlineData(0, 1, true)]
    public void TheLimitIsTheLargestReplyThatIsTaken(int bodyBytes, long limit, bool taken)
    {
        _server.Answer("/exact", HostileReply.Plain, new string('a', bodyBytes));
        var request = Finish(WebRequest.Get(_server.Url("/exact"), maxReplyBytes: limit));
        Assert.Equal(taken, request.Succeeded);
        Assert.Equal(taken ? bodyBytes : 0, request.Data.Length);
    }

    [Fact]
    public void TheSettingSetsTheLimitOfRequestsThatSetNone()
    {
        _server.Answer("/ten", HostileReply.Plain, new string('a', 10_000));
        // One byte less than the body, so this request is refused; raising the setting to exactly
        // 10,000 lets the same reply through. The error gives this limit in bytes, where the
        // standard one reads as 4 MB.
        WebRequest.MaxReplyBytes = 9_999;
        var refused = Finish(WebRequest.Get(_server.Url("/ten")));
        Assert.Contains("larger than the limit of 9999 bytes", refused.Error);
        WebRequest.MaxReplyBytes = 10_000;
        Assert.True(Finish(WebRequest.Get(_server.Url("/ten"))).Succeeded);
    }

    [Fact]
    public void AServerThatNeverAnswersEndsInATimeoutAndTimeStillPasses()
    {
        _server.Answer("/silent", HostileReply.Silent);
        // Set before the request is made, and far below the 20 s that Finish allows, so the
        // request's own timeout ends the wait.
        WebRequest.DefaultTimeoutSeconds = 1;
        var request = WebRequest.Get(_server.Url("/silent"));
        long start = GameTime.FrameCount;
        Finish(request);
        Assert.StartsWith("Request timeout", request.Error);
        // No status line ever came, so the code stays 0.
        Assert.Equal(0, request.ResponseCode);
        Assert.True(GameTime.FrameCount - start > 1, "frames went on while the request waited");
    }

    [Fact]
    public void AContentFileAboveTheLimitIsRefused()
    {
        var request = Finish(WebRequest.Get(WebRequest.ContentUrl("localpixel.html"), maxReplyBytes: 100));
        Assert.False(request.Succeeded);
        Assert.Contains("larger than the limit of 100 bytes", request.Error);
        // The same file loads under the standard limit, so the refusal above came from the limit
        // and not from a missing file.
        Assert.True(Finish(WebRequest.Get(WebRequest.ContentUrl("localpixel.html"))).Succeeded);
    }
}
