using Engine.Core;

namespace DevConsole.View;

/// <summary>Runs an action whenever its object becomes enabled (a panel's layout rebuilt when it
/// is shown, a drop-down list brought to the top).</summary>
public sealed class OnEnableCallback : Behaviour
{
    private Action? _onEnable;

    public void SetCallback(Action? onEnable) => _onEnable = onEnable;

    protected override void OnEnable() => _onEnable?.Invoke();
}
