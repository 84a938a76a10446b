using Engine.Core;

namespace Sdk.Analytics;

/// <summary>The game-analytics service's component: the scene object that carries it holds the
/// service's settings, read from content when the object is created.</summary>
public sealed class GameAnalyticsComponent : Behaviour
{
    public const string SettingsResource = "analytics/GameAnalytics";

    public GameAnalyticsSettings Settings { get; set; } = null!;

    protected override void Awake()
    {
        Settings ??= ServiceSettings.Load<GameAnalyticsSettings>(SettingsResource);
        SceneObject.KeepAcrossSceneLoads();
    }
}
