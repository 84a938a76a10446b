using Engine.Core;
using Engine.Platform;

namespace Engine.Input;

/// <summary>The first part of the pointer step, before the interface's event system: the quit
/// shortcut (Ctrl+Q), the back key (Escape, through <see cref="Back"/>) and the overlays'
/// touches. Each touch that begins belongs to the topmost layer that is modal or claims it, or
/// else to the interface and the game; it keeps that owner until it ends. A touch a layer owns is
/// taken out of the frame's touches, so neither the event system nor the game's per-frame hooks
/// see it; one the console's canvas claims goes to the event system only. When a layer turns
/// modal, fingers that were already down end as cancelled for whoever had them, and the rest of
/// their touch is swallowed.</summary>
public sealed class CaptureStage : WorldSystem
{
    private readonly List<LayerEntry> _layers = new();
    private readonly Dictionary<int, Owner> _owners = new();

    public override int InputOrder => SystemOrder.Capture;

    /// <summary>Handlers of the back key, in the same order as the layers.</summary>
    public BackStack Back { get; } = new();

    /// <summary>Adds a layer at <paramref name="order"/> (one of the layer entries of
    /// <see cref="SystemOrder"/>); a layer already added moves there.</summary>
    public void Add(ITouchLayer layer, int order)
    {
        ArgumentNullException.ThrowIfNull(layer);
        Remove(layer);
        int at = 0;
        while (at < _layers.Count && _layers[at].Order <= order) at++;
        _layers.Insert(at, new LayerEntry(layer, order));
    }

    /// <summary>Removes a layer; fingers it owns are swallowed until they end.</summary>
    public void Remove(ITouchLayer layer)
    {
        int i = _layers.FindIndex(e => e.Layer == layer);
        if (i < 0) return;
        _layers.RemoveAt(i);
        foreach (var (id, owner) in _owners.ToArray())
            if (owner.Layer == layer) _owners[id] = owner with { Route = Route.Swallow };
    }

    /// <summary>The topmost modal layer, or null.</summary>
    public ITouchLayer? ModalLayer => TopModal() is { } i ? _layers[i].Layer : null;

    protected override void PointerEvents()
    {
        var input = World.Input;
        if (input.KeysThisFrame.Count > 0) Keys(input);
        if (_layers.Count == 0 && _owners.Count == 0) return;
        int? modal = TopModal();
        if (modal != null) input.DropPointerAndScroll();
        if (input.TouchCount > 0) RouteTouches(input, modal);
    }

    private void Keys(InputState input)
    {
        if (input.WasPressed(Key.Q) && (input.Modifiers & KeyModifiers.Control) != 0)
        {
            AppLog.Log("Quit: Ctrl+Q");
            Application.Quit();
        }
        // A modal layer keeps the back key from everything beneath it.
        if (input.WasPressed(Key.Escape)) Back.Press(TopModal() is { } m ? _layers[m].Order : int.MaxValue);
    }

    private int? TopModal()
    {
        for (int i = 0; i < _layers.Count; i++)
        {
            bool modal;
            try { modal = _layers[i].Layer.IsModal; }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                modal = false;
            }
            if (modal) return i;
        }
        return null;
    }

    private void RouteTouches(InputState input, int? modal)
    {
        var touches = input.GameTouchList;
        var forInterface = input.InterfaceTouchList;
        forInterface.Clear();
        bool separate = false;
        int kept = 0;
        for (int i = 0; i < touches.Count; i++)
        {
            var t = touches[i];
            bool ends = t.Phase is TouchPhase.Ended or TouchPhase.Canceled;
            Owner owner;
            if (t.Phase == TouchPhase.Began)
            {
                owner = Decide(t, modal);
                if (owner.Route != Route.Game) _owners[t.FingerId] = owner;
            }
            else
            {
                owner = _owners.TryGetValue(t.FingerId, out var o) ? o : Owner.Game;
                if (modal is { } m && owner.Route != Route.Swallow && OrderOf(owner) > _layers[m].Order)
                {
                    // Down before the modal layer opened: whoever had the finger sees it end here,
                    // and the rest of its touch is swallowed.
                    Deliver(owner, t with { Phase = TouchPhase.Canceled }, touches, forInterface, ref kept, ref separate);
                    owner = new Owner(_layers[m].Layer, _layers[m].Order, Route.Swallow);
                    if (!ends) _owners[t.FingerId] = owner;
                    else _owners.Remove(t.FingerId);
                    continue;
                }
            }
            Deliver(owner, t, touches, forInterface, ref kept, ref separate);
            if (ends) _owners.Remove(t.FingerId);
        }
        touches.RemoveRange(kept, touches.Count - kept);
        input.UseInterfaceTouches(separate);
    }

    private Owner Decide(in Touch t, int? modal)
    {
        // A finger id that begins again is a new touch.
        _owners.Remove(t.FingerId);
        int last = modal ?? _layers.Count - 1;
        for (int i = 0; i <= last; i++)
        {
            var e = _layers[i];
            if (i == modal) return new Owner(e.Layer, e.Order, Route.Layer);
            TouchClaim claim;
            try { claim = e.Layer.Claim(t.Position); }
            catch (Exception ex)
            {
                AppLog.Exception(ex);
                claim = TouchClaim.None;
            }
            if (claim == TouchClaim.Own) return new Owner(e.Layer, e.Order, Route.Layer);
            if (claim == TouchClaim.Interface) return new Owner(e.Layer, e.Order, Route.Interface);
        }
        return Owner.Game;
    }

    private static int OrderOf(Owner owner) => owner.Route == Route.Game ? int.MaxValue : owner.Order;

    private static void Deliver(Owner owner, in Touch t, List<Touch> touches, List<Touch> forInterface, ref int kept, ref bool separate)
    {
        switch (owner.Route)
        {
            case Route.Game:
                touches[kept++] = t;
                forInterface.Add(t);
                break;
            case Route.Interface:
                forInterface.Add(t);
                separate = true;
                break;
            case Route.Layer:
                try { owner.Layer!.OnTouch(t); }
                catch (Exception ex) { AppLog.Exception(ex); }
                break;
        }
    }

    private enum Route
    {
        Game,
        Interface,
        Layer,
        Swallow,
    }

    private readonly record struct Owner(ITouchLayer? Layer, int Order, Route Route)
    {
        public static readonly Owner Game = new(null, int.MaxValue, Route.Game);
    }

    private readonly record struct LayerEntry(ITouchLayer Layer, int Order);
}
