/*
 * Plays both launches in one process: sending a link fails while nothing listens on the profile
 * and succeeds once a channel does. The link must then reach DeviceInfo's event on the world's
 * main thread.
 */
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

/// <summary>
/// Tests in one xUnit collection do not run in parallel, which matters because DeviceInfo and
/// Statics are shared.
/// </summary>
[Collection("Static state")]
public class LinkChannelTests
{
    [Fact]
    public void ASecondLaunchHandsItsLinkToTheRunningGame()
    {
        string profile = Directory.CreateTempSubdirectory("link-").FullName;
        var host = new HeadlessHost();
        Statics.ResetAll();
        string? received = null;
        int? thread = null;
        DeviceInfo.LinkReceived += link =>
        {
            received = link;
            thread = Environment.CurrentManagedThreadId;
        };
        Assert.False(LinkChannel.TrySendToRunning(profile, "gleambench://nobody"));
        using (LinkChannel.Listen(profile, host.World))
        {
            Assert.True(LinkChannel.TrySendToRunning(profile, "gleambench://level?id=3"));
            // The link comes in on the socket's own time, so frames wait on the wall clock here.
            var deadline = DateTime.UtcNow.AddSeconds(10);
            while (received == null && DateTime.UtcNow < deadline)
            {
                // Frames must keep running while the test waits, because the link is expected on
                // the main thread.
                host.Frame();
                Thread.Sleep(5);
            }
        }
        Assert.Equal("gleambench://level?id=3", received);
        Assert.Equal(host.World.MainThread, thread);
        Assert.Equal("gleambench://level?id=3", DeviceInfo.LaunchLink);
        Statics.ResetAll();
    }
}
