/*
 * Turns changes to scene objects into hook calls on their components. Objects created inside a
 * construction block wait in _constructed until the outermost block ends; then EndConstruct walks
 * them, and EnsureCreated and RefreshEnabled run the awake and enable hooks. Later state changes
 * come through RefreshActive and RefreshEnabled, which compare the wanted state with a stored one
 * and act only on a difference. Destruction has two steps: MarkForDestruction sets flags at once
 * and queues the item, and RunDestructionPass later runs the closing hooks and sweeps the
 * behaviour lists.
 */
using Engine.Platform;

namespace Engine.Core;

// Behaviour lifecycle: construction blocks that run the created and enabled hooks in hierarchy
// order, active and enabled state, and the destruction pass.
public sealed partial class World
{
    private readonly List<Behaviour?> _behaviours = new();
    private readonly List<Behaviour?> _updaters = new();
    private readonly List<Behaviour?> _lateUpdaters = new();
    private readonly List<Behaviour?> _unstarted = new();
    private readonly List<SceneObject> _constructed = new();
    private long _batchStamps;
    private readonly List<object> _destroyQueue = new();
    private int _constructionDepth;
    private long _creationSeq;
    private int _hookDepth;
    private bool _behavioursRemoved;

    /// <summary>Defers hooks of objects created inside the block until it ends; then they run in
    /// hierarchy order. Nested blocks run their hooks when the outermost one ends.</summary>
    public ConstructionScope Construct()
    {
        _constructionDepth++;
        return new ConstructionScope(this);
    }

    internal void EndConstruct()
    {
        if (--_constructionDepth > 0) return;
        while (_constructed.Count > 0)
        {
            var batch = _constructed.ToArray();
            // Emptied before any hook runs: a hook may open a block of its own, whose end
            // re-enters this method at depth 0 and must not find this batch again.
            _constructed.Clear();
            long stamp = ++_batchStamps;
            // The whole batch joins the world before the first hook, so a hook that adds a
            // component to a later object of the batch is not turned away by OnComponentAdded.
            foreach (var o in batch)
            {
                o.InWorld = true;
                o.ConstructionBatch = stamp;
            }
            foreach (var o in batch)
            {
                if (o.IsDestroyed) continue;
                // Objects below another of the batch get their hooks through that one's walk.
                if (o.Parent is { } parent && parent.ConstructionBatch == stamp) continue;
                RunHooksDown(o);
            }
        }
    }

    internal void OnObjectCreated(SceneObject o)
    {
        o.CreationIndex = ++_creationSeq;
        _roots.Add(o);
        // A new object starts as a root, so its own flag alone decides its state.
        o.ActiveInHierarchyCached = o.ActiveSelf;
        if (_constructionDepth > 0) _constructed.Add(o);
        else o.InWorld = true;
    }

    internal void OnComponentAdded(SceneObject o, Component c)
    {
        // Nothing is lost by returning: RunHooksDown or ApplyActive creates the component once its
        // object is in the world and active.
        if (!o.InWorld || !o.ActiveInHierarchyCached) return;
        EnsureCreated(c);
        if (c is Behaviour b) RefreshEnabled(b);
    }

    internal void AddRoot(SceneObject o) => _roots.Add(o);

    internal void RemoveRoot(SceneObject o) => _roots.Remove(o);

    internal int RootIndex(SceneObject o) => _roots.IndexOf(o);

    private void RunHooksDown(SceneObject o)
    {
        if (!o.ActiveInHierarchyCached || o.IsDestroyed) return;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            EnsureCreated(c);
            if (c is Behaviour b) RefreshEnabled(b);
            // The hook just run may have deactivated or destroyed this object. Components and
            // children not yet reached then stay uncreated until ApplyActive activates them.
            if (!o.ActiveInHierarchyCached || o.IsDestroyed) return;
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) RunHooksDown(children[i]);
    }

    private void EnsureCreated(Component c)
    {
        if (c.CreatedHookRan) return;
        // Set before the hook, so a call that leads back here cannot run it twice. A hook that
        // throws is logged and not tried again.
        c.CreatedHookRan = true;
        c.CreationIndex = ++_creationSeq;
        if (c is Behaviour b)
        {
            _behaviours.Add(b);
            var hooks = HookTable.For(b.GetType());
            if (hooks.Update) _updaters.Add(b);
            if (hooks.LateUpdate) _lateUpdaters.Add(b);
            _unstarted.Add(b);
            b.InStartQueue = true;
            Invoke(b, static x => x.CallAwake());
        }
        else
        {
            try { c.OnAttachedToWorld(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    // ---- active and enabled state ----

    internal void RefreshActive(SceneObject o)
    {
        bool parentActive = o.Parent == null || o.Parent.ActiveInHierarchyCached;
        ApplyActive(o, parentActive && o.ActiveSelf);
    }

    private void ApplyActive(SceneObject o, bool now)
    {
        // An unchanged state ends the walk, since descendants depend only on this value and their
        // own flags.
        if (o.ActiveInHierarchyCached == now) return;
        o.ActiveInHierarchyCached = now;
        // Objects still under construction only get their cached state updated; their hooks wait
        // for EndConstruct.
        if (o.InWorld && !o.IsDestroyed)
        {
            var comps = o.Components;
            for (int i = 0; i < comps.Count; i++)
            {
                var c = comps[i];
                if (c.IsDestroyed) continue;
                if (now) EnsureCreated(c);
                if (c is Behaviour b)
                {
                    // Routines end when the object goes inactive; RefreshEnabled alone does not
                    // stop them when only the behaviour is disabled.
                    if (!now) b.KillRoutines();
                    if (b.CreatedHookRan) RefreshEnabled(b);
                }
            }
        }
        var children = o.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var child = children[i];
            // Reads the cached state instead of now, because a hook above may have switched this
            // object again: activated, then deactivated by its own enable hook, it must pass false
            // down.
            ApplyActive(child, o.ActiveInHierarchyCached && child.ActiveSelf);
        }
    }

    internal void RefreshEnabled(Behaviour b)
    {
        if (!b.CreatedHookRan)
        {
            // Enabled is not asked here, so a disabled behaviour on an active object still gets
            // its awake hook, but no enable hook.
            if (b.IsBound && b.SceneObject.InWorld && b.SceneObject.ActiveInHierarchyCached) EnsureCreated(b);
            if (!b.CreatedHookRan) return;
        }
        bool should = b.Enabled && !b.IsDestroyed && b.SceneObject.ActiveInHierarchyCached && !b.SceneObject.IsDestroyed;
        if (should == b.EnabledHookState) return;
        // Stored before the hook, so a nested call compares against the new state and does not
        // repeat the hook.
        b.EnabledHookState = should;
        if (should)
        {
            if (!b.Started && !b.InStartQueue)
            {
                _unstarted.Add(b);
                b.InStartQueue = true;
            }
            Invoke(b, static x => x.CallOnEnable());
        }
        else
        {
            Invoke(b, static x => x.CallOnDisable());
        }
    }

    // ---- destruction ----

    internal void MarkForDestruction(SceneObject o)
    {
        if (o.IsDestroyed) return;
        MarkTree(o);
        // Only the top object is queued; DestroyTree reaches the descendants that MarkTree
        // flagged.
        _destroyQueue.Add(o);
    }

    private static void MarkTree(SceneObject o)
    {
        o.IsDestroyed = true;
        foreach (var c in o.Components)
        {
            c.IsDestroyed = true;
            if (c is Behaviour b) b.KillRoutines();
        }
        foreach (var child in o.Children) MarkTree(child);
    }

    internal void MarkForDestruction(Component c)
    {
        if (c.IsDestroyed) return;
        c.IsDestroyed = true;
        if (c is Behaviour b) b.KillRoutines();
        _destroyQueue.Add(c);
    }

    /// <summary>The frame's destruction pass: disabled and destroyed hooks, then removal.</summary>
    private void RunDestructionPass()
    {
        int guard = 0;
        // Hooks may destroy more, which fills the queue for another round. After 64 rounds the
        // rest stays queued for the next pass, so hooks that keep destroying new objects cannot
        // hang the frame.
        while (_destroyQueue.Count > 0 && guard++ < 64)
        {
            var batch = _destroyQueue.ToArray();
            _destroyQueue.Clear();
            foreach (var item in batch)
            {
                if (item is SceneObject o) DestroyTree(o, detach: true);
                else if (item is Component c) DestroyComponent(c);
            }
        }
        // The lists are swept only when a behaviour left the world since the last sweep.
        if (!_behavioursRemoved) return;
        _behavioursRemoved = false;
        _behaviours.RemoveAll(static b => b == null || b.IsRemoved);
        _updaters.RemoveAll(static b => b == null || b.IsRemoved);
        _lateUpdaters.RemoveAll(static b => b == null || b.IsRemoved);
        _unstarted.RemoveAll(static b => b == null || b.IsRemoved);
    }

    private void DestroyTree(SceneObject o, bool detach)
    {
        if (!o.InWorld && o.Components.Count == 0 && o.Children.Count == 0 && !o.IsDestroyed) return;
        if (detach) o.DetachFromParentForDestruction();
        // Cleared before the hooks, so a component added by one of them gets no created hook.
        o.InWorld = false;
        var comps = o.Components;
        for (int i = 0; i < comps.Count; i++) FinishComponent(comps[i]);
        var children = o.Children;
        for (int i = 0; i < children.Count; i++) DestroyTree(children[i], detach: false);
    }

    private void DestroyComponent(Component c)
    {
        if (!c.IsBound) return;
        // The hooks run while the component is still in its object's list; removal comes after.
        FinishComponent(c);
        c.SceneObject.RemoveComponent(c);
    }

    /// <summary>
    /// Closes only what was opened: disable runs if the enable state was set, destroy if the
    /// created hook ran, so a behaviour whose object was never active gets neither. IsRemoved keeps
    /// a behaviour reached twice, alone and through its tree, from running them again.
    /// </summary>
    private void FinishComponent(Component c)
    {
        if (c is Behaviour b)
        {
            if (b.IsRemoved) return;
            b.IsRemoved = true;
            _behavioursRemoved = true;
            if (b.EnabledHookState)
            {
                b.EnabledHookState = false;
                Invoke(b, static x => x.CallOnDisable());
            }
            if (b.CreatedHookRan) Invoke(b, static x => x.CallOnDestroy());
        }
        else if (c.CreatedHookRan)
        {
            try { c.OnRemovedFromWorld(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        }
    }

    /// <summary>
    /// Logs a hook's exception instead of passing it on, so one failing behaviour does not stop the
    /// walk over the others; the finally keeps the depth balanced.
    /// </summary>
    private void Invoke(Behaviour b, Action<Behaviour> hook)
    {
        _hookDepth++;
        try { hook(b); }
        catch (Exception ex) { AppLog.Exception(ex); }
        finally { _hookDepth--; }
    }
}
