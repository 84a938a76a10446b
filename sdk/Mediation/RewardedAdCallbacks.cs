namespace Sdk.Mediation;

/// <summary>Callbacks of rewarded ads: those of a full-screen format and the reward.</summary>
public sealed class RewardedAdCallbacks : FullscreenAdCallbacks
{
    public event Action<string, AdReward, AdInfo>? RewardReceived;

    internal void RaiseRewardReceived(string unit, AdReward reward, AdInfo ad) => RewardReceived?.Invoke(unit, reward, ad);
}
