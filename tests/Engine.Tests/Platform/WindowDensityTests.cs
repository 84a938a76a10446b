using Engine.Hosting;
using Engine.Platform;

namespace Engine.Tests.Platform;

public class WindowDensityTests
{
    [Theory]
    [InlineData(540, 960, 200f)]
    [InlineData(1080, 1920, 400f)]
    [InlineData(1280, 720, 266.67f)]
    [InlineData(1, 1, WindowHost.MinDpi)]
    [InlineData(0, 960, DeviceInfo.FallbackDpi)]
    public void TheWindowsShorterSideIsAPhonesWidth(int width, int height, float dpi)
    {
        Assert.Equal(dpi, WindowHost.PhoneDpi(width, height), 0.01f);
    }

    [Fact]
    public void ADragAcrossThePhoneMeasuresItsInches()
    {
        // 540 pixels across a 540-pixel-wide window are the 2.7 inches of the phone it stands for.
        Assert.Equal(WindowHost.PhoneShortSideInches, 540 / WindowHost.PhoneDpi(540, 960), 0.001f);
    }
}
