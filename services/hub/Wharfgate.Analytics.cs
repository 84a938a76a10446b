using Services.Analytics;

namespace Services.Hub;

/// <summary>The hub's analytics: the one analytics manager.</summary>
public sealed partial class Wharfgate
{
    public static AnalyticManager AnalyticManager { get; private set; } = null!;

    /// <summary>For tests: route the facade to <paramref name="manager"/>.</summary>
    internal static void UseAnalyticManagerForTests(AnalyticManager manager) => AnalyticManager = manager;
}
