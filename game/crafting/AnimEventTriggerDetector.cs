
namespace Game.Crafting;

/// <summary>Sits next to an animator and turns its animation events into notifications.</summary>
public sealed class AnimEventTriggerDetector : Behaviour
{
    public event Action<string>? AnimEventOccured;

    public event Action? AnimEventOccuredNonParam;

    /// <summary>Called by an animation event that carries a text.</summary>
    public void OnAnimEvent(string value) => AnimEventOccured?.Invoke(value);

    /// <summary>Called by an animation event without a parameter.</summary>
    public void OnAnimEventNonParam() => AnimEventOccuredNonParam?.Invoke();
}
