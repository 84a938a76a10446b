/*
 * Runs a new host for three frames and checks its frame count.
 */
using Engine;

namespace Engine.Tests;

public class SmokeTests
{
    [Fact]
    public void HeadlessHostRunsFrames()
    {
        var host = new HeadlessHost();
        host.RunFrames(3);
        Assert.Equal(3, host.World.FrameCount);
    }
}
