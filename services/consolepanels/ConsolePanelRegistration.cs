using DevConsole.Panels;
using Engine.Core;

namespace Services.ConsolePanels;

/// <summary>Gives the developer console its live panels' data: the analytics and attribution
/// stand-ins' records, remote configuration and the ad manager. The sources start only when the
/// console is built, which happens on allowed devices only.</summary>
internal static class ConsolePanelRegistration
{
    [ApplicationHook(ApplicationHookPhase.BeforeFirstScene)]
    internal static void Register()
    {
        ConsolePanelSources.Analytics = new AnalyticsPanelSource();
        ConsolePanelSources.RemoteConfig = new RemoteConfigPanelSource();
        ConsolePanelSources.Ads = new AdsPanelSource();
    }
}
