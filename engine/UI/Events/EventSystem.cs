using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.UI.Widgets;

namespace Engine.UI.Events;

/// <summary>The world's interface event system: the touch input module with its pointer
/// records, the selected object (the focused input field), and raycasts into the canvases.</summary>
public sealed class EventSystem
{
    private readonly UiSystem _ui;
    private SceneObject? _selected;

    internal EventSystem(UiSystem ui)
    {
        _ui = ui;
        CurrentInputModule = new TouchInputModule(this);
    }

    /// <summary>The event system of the current world.</summary>
    public static EventSystem Current => UiSystem.For(World.Current).EventSystem;

    public TouchInputModule CurrentInputModule { get; }

    /// <summary>Pixels a touch must move before a drag starts.</summary>
    public float PixelDragThreshold { get; set; } = 10f;

    /// <summary>The selected object (a focused input field), or null.</summary>
    public SceneObject? CurrentSelected => _selected is { IsDestroyed: false } s ? s : null;

    /// <summary>Selects <paramref name="o"/> (null: nothing), with deselect and select events.</summary>
    public void SetSelected(SceneObject? o)
    {
        if (_selected == o) return;
        var old = _selected;
        _selected = o;
        if (old is { IsDestroyed: false }) Send<IDeselectHandler>(old, static h => h.OnDeselect());
        if (o != null) Send<ISelectHandler>(o, static h => h.OnSelect());
    }

    private static void Send<T>(SceneObject target, Action<T> call) where T : class, IEventHandler
    {
        var comps = target.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not T h || comps[i] is Behaviour { IsActiveAndEnabled: false }) continue;
            try { call(h); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    internal void DeselectIfSelectionChanged(SceneObject? over)
    {
        var handler = ExecuteEvents.GetEventHandler<ISelectHandler>(over);
        if (handler != CurrentSelected) SetSelected(null);
    }

    /// <summary>Whether a text field has the keyboard now.</summary>
    public bool IsEditingText => CurrentSelected is { } o && o.ActiveInHierarchy && o.GetComponent<InputField>() is { IsFocused: true };

    /// <summary>The topmost graphic that takes touches at a screen point.</summary>
    public RaycastResult Raycast(Vector2 screenPoint) => _ui.Raycast(screenPoint);

    /// <summary>Whether a screen point lies over a graphic that takes touches.</summary>
    public bool IsScreenPointOverUi(Vector2 screenPoint) => _ui.Raycast(screenPoint).IsValid;

    /// <summary>Whether the finger's record is over the interface (as of this frame's event pass).</summary>
    public bool IsPointerOverUi(int fingerId) =>
        CurrentInputModule.GetPointerData(fingerId) is { } d && d.PointerCurrentRaycast.IsValid;

    /// <summary>Whether any touch is over the interface.</summary>
    public bool IsPointerOverUi()
    {
        foreach (var d in CurrentInputModule.Pointers)
            if (d.PointerCurrentRaycast.IsValid) return true;
        return false;
    }

    /// <summary>Whether the press of the finger began over the interface: for ignoring drags that start on a button.</summary>
    public bool PressBeganOverUi(int fingerId) =>
        CurrentInputModule.GetPointerData(fingerId) is { } d && d.PointerPressRaycast.IsValid;

    internal void Process(World world)
    {
        if (_selected is { IsDestroyed: true } || (_selected != null && !_selected.ActiveInHierarchy)) SetSelected(null);
        CurrentInputModule.Process(world);
    }

    internal void Reset()
    {
        _selected = null;
        CurrentInputModule.Clear();
    }
}
