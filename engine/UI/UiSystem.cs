/*
 * Keeps the registered canvases in one list, ordered by sorting order and then by registration,
 * and drives them through each frame. The pointer step fits root canvases to the screen, sorts the
 * list and hands over to the event system. The layout step rebuilds a root canvas only when a hash
 * of its tree differs from the one stored after its last layout. Paint and Raycast walk the same
 * trees with matching order and clipping rules, so a change to one walk usually needs its twin in
 * the other, or touches stop matching the picture.
 */
using System.Numerics;
using Engine.Core;
using Engine.Platform;
using Engine.Rendering;
using Engine.UI.Events;
using Engine.UI.Layout;

namespace Engine.UI;

/// <summary>The world's interface: it fits root canvases to the screen, runs the event system
/// at the frame's pointer step, lays out canvases whose structure or sizes changed at the
/// layout step, and draws canvases by sorting order after the 3D scene.</summary>
public sealed class UiSystem : WorldSystem
{
    private readonly List<Canvas> _canvases = new();
    /// <summary>
    /// The signature each root canvas had after its last layout; a canvas without an entry is laid
    /// out at the next layout step.
    /// </summary>
    private readonly Dictionary<Canvas, int> _signatures = new();
    private bool _orderDirty;
    private long _sequence;
    private IUiPainter? _painter;
    /// <summary>
    /// Working state of one Raycast call, shared with the recursive RayNode: the depth restarts for
    /// each canvas, while the best hit is carried across all of them.
    /// </summary>
    private int _depth;
    private Vector2 _rayPoint;
    private RaycastResult _rayBest;
    private int _rayOrder;

    public UiSystem() => EventSystem = new EventSystem(this);

    public override int UpdateOrder => SystemOrder.InterfaceUpdate;

    /// <summary>The event system handles what the overlays' capture stage left.</summary>
    public override int InputOrder => SystemOrder.InterfaceEvents;

    /// <summary>Interface drawing comes after the 3D scene.</summary>
    public override int DrawOrder => SystemOrder.InterfaceDraw;

    public EventSystem EventSystem { get; }

    /// <summary>How many times a canvas was laid out (for checking that still frames do no work).</summary>
    public int LayoutPasses { get; private set; }

    // A focused text field takes Escape itself (it cancels the edit), so the back key stops there.
    protected override void Initialize() => World.Capture.Back.Add(SystemOrder.TextFieldBack, () => EventSystem.IsEditingText);

    internal static UiSystem For(World world) => world.GetSystem<UiSystem>();

    /// <summary>
    /// Gives null for a component that is no longer alive, before its scene object is touched.
    /// </summary>
    internal static UiSystem? Of(Component c) => c.IsAlive ? c.SceneObject.World.FindSystem<UiSystem>() : null;

    internal void Register(Canvas canvas)
    {
        // A second registration is ignored, so the canvas keeps its sequence number and its place
        // among equals.
        if (_canvases.Contains(canvas)) return;
        canvas.Sequence = ++_sequence;
        _canvases.Add(canvas);
        _orderDirty = true;
    }

    internal void Unregister(Canvas canvas)
    {
        // Removal leaves the others in order, so no new sort is needed. Dropping the signature
        // makes a canvas that registers again get a fresh layout.
        _canvases.Remove(canvas);
        _signatures.Remove(canvas);
    }

    internal void CanvasOrderChanged() => _orderDirty = true;

    private void SortIfNeeded()
    {
        if (!_orderDirty) return;
        _orderDirty = false;
        // Insertion sort: stable and allocation-free; the list is short and nearly sorted.
        for (int i = 1; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            int j = i - 1;
            // Shifts only canvases that compare strictly greater, so an already sorted list costs
            // one comparison per entry.
            while (j >= 0 && Compare(_canvases[j], c) > 0)
            {
                _canvases[j + 1] = _canvases[j];
                j--;
            }
            _canvases[j + 1] = c;
        }
    }

    private static int Compare(Canvas a, Canvas b)
    {
        int c = a.SortingOrder.CompareTo(b.SortingOrder);
        // Equal orders fall back to registration: with orders 0, 0 and sequences 3, 5, the canvas
        // with 3 is drawn first and lies beneath.
        return c != 0 ? c : a.Sequence.CompareTo(b.Sequence);
    }

    private void FitCanvases()
    {
        int w = DeviceInfo.ScreenWidth, h = DeviceInfo.ScreenHeight;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (c.IsAlive && c.IsRootCanvas) c.FitScreen(w, h);
        }
    }

    protected override void PointerEvents()
    {
        // Fitting and sorting come before the events, so handlers and raycasts work with the
        // current screen size and canvas order.
        FitCanvases();
        SortIfNeeded();
        EventSystem.Process(World);
    }

    protected override void Layout()
    {
        // Repeated here because the events and anything run since may have added canvases or
        // changed their order.
        FitCanvases();
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            // The && binds tighter than the ||: a canvas without a rectangle is skipped only when
            // it also has no children, since RebuildCanvas can still lay out the children.
            if (!c.IsAlive || !c.IsRootCanvas || c.Transform is not RectTransform && c.SceneObject.Children.Count == 0) continue;
            int sig = Signature(c.SceneObject);
            if (_signatures.TryGetValue(c, out int old) && old == sig) continue;
            // A fitter below a layout that does not size its children settles one pass later:
            // run again until a pass changes nothing (at most three).
            for (int pass = 0; pass < 3; pass++)
            {
                RebuildCanvas(c);
                int after = Signature(c.SceneObject);
                if (after == sig) break;
                sig = after;
            }
            // Stores the signature taken after the last pass, not the one that triggered the
            // layout. Layout itself changes rectangles, so keeping the earlier value would start a
            // rebuild on every frame. A tree still moving after three passes is also left alone
            // until something else changes.
            _signatures[c] = sig;
        }
    }

    /// <summary>Lays out a whole canvas now.</summary>
    public void RebuildCanvas(Canvas c)
    {
        LayoutPasses++;
        // A canvas with its own rectangle is rebuilt from there; otherwise each direct child with
        // a rectangle is rebuilt as a separate root.
        if (c.Transform is RectTransform rt) LayoutRebuilder.ForceRebuildLayoutImmediate(rt);
        else
        {
            var children = c.SceneObject.Children;
            for (int i = 0; i < children.Count; i++)
                if (children[i].Transform is RectTransform child) LayoutRebuilder.ForceRebuildLayoutImmediate(child);
        }
    }

    // A hash of what layout depends on: which objects are active, how many children they have,
    // rectangle sizes and anchors, and the settings of layout elements and controllers.
    private static int Signature(SceneObject o)
    {
        var h = new HashCode();
        Accumulate(o, ref h);
        return h.ToHashCode();
    }

    private static void Accumulate(SceneObject o, ref HashCode h)
    {
        h.Add(o.ActiveSelf);
        // A hidden object adds only its flag, so changes below it cause no layout until it is
        // shown, when the flag itself alters the hash.
        if (!o.ActiveSelf) return;
        h.Add(o.Children.Count);
        if (o.Transform is RectTransform rt) h.Add(rt.RectVersion);
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            switch (c)
            {
                // The first matching case wins, so the general Behaviour case must stay last. It
                // counts only the Enabled flag; a type whose settings should trigger layout needs
                // a case that adds its version.
                case Graphic g: h.Add(g.LayoutVersion); h.Add(g.Enabled); break;
                case LayoutGroup lg: h.Add(lg.LayoutVersion); h.Add(lg.Enabled); break;
                case LayoutElement le: h.Add(le.LayoutVersion); h.Add(le.Enabled); break;
                case ContentSizeFitter f: h.Add(f.LayoutVersion); h.Add(f.Enabled); break;
                case Behaviour b when b is ILayoutElement or ILayoutController: h.Add(b.Enabled); break;
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) Accumulate(children[i], ref h);
    }

    // ---- drawing ----

    protected override void Draw()
    {
        // Without a graphics backend nothing is drawn, and the painter is not created.
        if (Graphics.Backend == null) return;
        _painter ??= new Rendering.RaylibUiPainter();
        var p = (Rendering.RaylibUiPainter)_painter;
        p.BeginFrame();
        Paint(p);
        p.EndFrame();
    }

    /// <summary>Draws every canvas, in sorting order, through <paramref name="painter"/>.</summary>
    public void Paint(IUiPainter painter)
    {
        SortIfNeeded();
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.DrawsSeparately) continue;
            // The walk starts at the canvas itself, so the fading of groups above a nested canvas
            // has to be fetched here. Clips from above are not carried in: each canvas starts
            // unclipped.
            float alpha = c.SceneObject.Parent is { } parent ? CanvasGroup.AlphaOf(parent) : 1f;
            // Mirrors the clip last given to the painter. It must start out equal to the
            // SetClip(null) call below, or PaintNode would skip a change it needs.
            UiRect? current = null;
            painter.SetClip(null);
            PaintNode(c.SceneObject, c, painter, alpha, null, ref current);
        }
        painter.SetClip(null);
    }

    /// <summary>
    /// Alpha and clip are passed by value, so what a node changes reaches only its own subtree. The
    /// current clip is passed by reference because it follows the painter through the whole walk.
    /// </summary>
    private static void PaintNode(SceneObject o, Canvas drawing, IUiPainter painter, float alpha, UiRect? clip, ref UiRect? current)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        // Groups and clips are collected before any graphic is painted, so they apply to the
        // object's own graphics whatever the order of its components.
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when cv != drawing && cv.IsActiveAndEnabled && cv.OverrideSorting:
                    // A nested canvas that sorts on its own is left out with its whole subtree,
                    // because Paint gives it a separate turn.
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g:
                    // Under a parent at 0.5, a group of 0.4 paints at 0.2, or at 0.4 if it ignores
                    // parent groups.
                    alpha = g.IgnoreParentGroups ? g.Alpha : alpha * g.Alpha;
                    break;
                case RectClip { IsActiveAndEnabled: true } rc:
                    clip = clip is { } r ? r.Intersect(rc.ScreenRect) : rc.ScreenRect;
                    break;
            }
        }
        if (alpha <= 0.001f) return;
        if (clip is { } cr && (cr.Width <= 0 || cr.Height <= 0)) return;
        for (int i = 0; i < comps.Count; i++)
        {
            if (comps[i] is not Graphic { IsActiveAndEnabled: true } g) continue;
            if (clip is { } c && !c.Overlaps(g.RectTransform.WorldRect)) continue;
            // The painter is told of a clip only when a graphic is about to be drawn with a
            // different one, which avoids needless clip switches.
            if (current != clip)
            {
                painter.SetClip(clip);
                current = clip;
            }
            // A graphic that throws is logged and the rest of the interface is still painted.
            try { g.Paint(painter, alpha); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
        var children = o.Children;
        // Children are painted after their parent's graphics and in list order, so later ones
        // cover earlier ones.
        for (int i = 0; i < children.Count; i++) PaintNode(children[i], drawing, painter, alpha, clip, ref current);
    }

    // ---- raycasts ----

    /// <summary>The topmost graphic that takes touches at a screen point: later canvases in the
    /// sorting above earlier ones, later objects of a canvas above earlier ones.</summary>
    public RaycastResult Raycast(Vector2 screenPoint)
    {
        SortIfNeeded();
        _rayPoint = screenPoint;
        // Stays at its default value when nothing is hit, and that is what the caller gets.
        _rayBest = default;
        for (int i = 0; i < _canvases.Count; i++)
        {
            var c = _canvases[i];
            if (!c.IsAlive || !c.IsActiveAndEnabled || !c.DrawsSeparately) continue;
            _depth = 0;
            _rayOrder = c.SortingOrder;
            // RayNode sees only groups at or below the canvas object, so those above a nested
            // canvas are checked here.
            bool blocked = c.SceneObject.Parent is { } parent && !GroupsAllowRaycast(parent);
            if (blocked) continue;
            RayNode(c.SceneObject, c, c.ReceivesTouches, null);
        }
        return _rayBest;
    }

    private static bool GroupsAllowRaycast(SceneObject o)
    {
        for (SceneObject? p = o; p != null; p = p.Parent)
        {
            var comps = p.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not CanvasGroup { IsActiveAndEnabled: true } g) continue;
                if (!g.BlocksRaycasts) return false;
                // A group that ignores its parents ends the climb: it allows touches itself, and
                // nothing above it may object.
                if (g.IgnoreParentGroups) return true;
            }
        }
        return true;
    }

    private void RayNode(SceneObject o, Canvas drawing, bool receives, UiRect? clip)
    {
        if (!o.ActiveInHierarchy || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            switch (comps[i])
            {
                case Canvas cv when cv != drawing && cv.IsActiveAndEnabled && cv.OverrideSorting:
                    return;
                case CanvasGroup { IsActiveAndEnabled: true } g when !g.BlocksRaycasts:
                    // Touches are refused for the object and its whole subtree.
                    return;
                case RectClip { IsActiveAndEnabled: true } rc:
                    clip = clip is { } r ? r.Intersect(rc.ScreenRect) : rc.ScreenRect;
                    break;
            }
        }
        // A point outside the clip rules out the children too, so hidden parts of a scrolled list
        // take no touches.
        if (clip is { } cr && !cr.Contains(_rayPoint)) return;
        if (receives)
        {
            for (int i = 0; i < comps.Count; i++)
            {
                if (comps[i] is not Graphic { IsActiveAndEnabled: true, RaycastTarget: true } g) continue;
                // Counts each candidate, hit or not, so the depth reflects the drawing order
                // within the canvas.
                _depth++;
                // Overwrites any earlier hit. The walk runs in drawing order, so the last hit is
                // the topmost one.
                if (g.Raycast(_rayPoint)) _rayBest = new RaycastResult(o, g, _rayPoint, _rayOrder, _depth);
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) RayNode(children[i], drawing, receives, clip);
    }

    protected override void SceneUnloading() => EventSystem.Reset();
}
