using Engine.Core;
using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests;

/// <summary>Builds a scene in a fresh world, draws it in a 540 x 960 window and saves the picture of
/// its fourth frame. A virtual X server resets when its last client leaves and turns new ones
/// away meanwhile, so each window is given a moment on either side.</summary>
internal static class WindowShot
{
    public static string Draw(Action build, string name)
    {
        string shot = Path.Combine(Path.GetTempPath(), $"gleam-{name}-{Environment.ProcessId}.png");
        int dpiBefore = (int)DeviceInfo.Dpi;
        var world = new World();
        try
        {
            Thread.Sleep(300);
            using (var host = new WindowHost(world, 540, 960, $"{name} test", antialiasing: false))
            {
                build();
                for (int i = 0; i < 4; i++)
                {
                    if (i == 3) host.CaptureNextFrame(shot);
                    host.Frame();
                }
            }
        }
        finally
        {
            DeviceInfo.Dpi = dpiBefore;
            Thread.Sleep(300);
        }
        return shot;
    }
}
