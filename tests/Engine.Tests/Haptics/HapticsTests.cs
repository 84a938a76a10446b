/*
 * Swaps a recording backend into the static Haptics class, fires a medium and then a light pulse,
 * and checks the counts, the kind and time of the last pulse, and that nothing was logged.
 */
namespace Engine.Tests.Haptics;

using Engine.Core;
using Engine.Haptics;
using Engine.Hosting;
using Engine.Platform;

[Collection("Static state")]
public class HapticsTests
{
    [Fact]
    public void The_desktop_backend_counts_pulses_quietly()
    {
        var host = new HeadlessHost();
        var recorder = new DesktopHaptics();
        var previous = Haptics.Backend;
        var logged = new List<string>();
        void Listen(string message, string trace, LogType type) => logged.Add(message);
        AppLog.MessageLogged += Listen;
        try
        {
            Haptics.Backend = recorder;
            Haptics.MediumImpact();
            // Thirty frames separate the pulses, so a LastTime above 0.4 can only come from the
            // second one.
            host.RunFrames(30);
            Haptics.LightImpact();

            Assert.Equal(1, recorder.MediumCount);
            Assert.Equal(1, recorder.LightCount);
            Assert.Equal(HapticImpact.Light, recorder.LastKind);
            Assert.Equal(GameTime.RealTime, recorder.LastTime, 1e-4f);
            Assert.True(recorder.LastTime > 0.4f);
            Assert.Empty(logged);
        }
        finally
        {
            AppLog.MessageLogged -= Listen;
            Haptics.Backend = previous;
        }
    }
}
