using Xunit.Sdk;

namespace TestSupport;

/// <summary>A fact that opens a window; skipped with a message where no display is set. It
/// carries the window category (<see cref="TestCategory"/>).</summary>
[TraitDiscoverer("TestSupport.WindowTraitDiscoverer", "TestSupport")]
public sealed class DisplayFactAttribute : FactAttribute, ITraitAttribute
{
    public DisplayFactAttribute()
    {
        if (DisplayMissing) Skip = "No DISPLAY is set: run the tests under xvfb-run to draw in a window.";
    }

    internal static bool DisplayMissing => string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"));
}

/// <summary>A theory that opens a window; skipped with a message where no display is set. It
/// carries the window category (<see cref="TestCategory"/>).</summary>
[TraitDiscoverer("TestSupport.WindowTraitDiscoverer", "TestSupport")]
public sealed class DisplayTheoryAttribute : TheoryAttribute, ITraitAttribute
{
    public DisplayTheoryAttribute()
    {
        if (DisplayFactAttribute.DisplayMissing) Skip = "No DISPLAY is set: run the tests under xvfb-run to draw in a window.";
    }
}
