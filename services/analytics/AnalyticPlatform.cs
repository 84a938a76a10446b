/*
 * Names the services a send can go to; AnalyticManager switches on them.
 */
namespace Services.Analytics;

/// <summary>An analytics destination.</summary>
public enum AnalyticPlatform
{
    GameAnalytics = 0,
    Firebase = 1,
    Facebook = 2,
}
