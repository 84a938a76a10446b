using System.Diagnostics.CodeAnalysis;

namespace Engine.Core;

/// <summary>A node of the scene: a name, a parent, children, an active flag, a layer, a
/// transform and the components attached to it.</summary>
public class SceneObject
{
    private readonly List<SceneObject> _children = new();
    private readonly List<Component> _components = new();
    private SceneObject? _parent;
    private bool _activeSelf = true;
    private int _layer;

    internal readonly World World;
    internal bool ActiveInHierarchyCached;
    internal bool InWorld;
    internal bool Kept;
    internal long CreationIndex;
    internal long ConstructionBatch;

    /// <summary>Creates an object at the root of the current world. Inside a construction
    /// block (scene building, template copies) its hooks wait until the block ends.</summary>
    public SceneObject(string name) : this(name, null) { }

    /// <summary>Creates an object with a transform of a given kind (rectangles for the UI).</summary>
    public SceneObject(string name, Func<SceneObject, Transform>? transformFactory)
    {
        Name = name;
        World = World.Current;
        Transform = transformFactory?.Invoke(this) ?? new Transform(this);
        World.OnObjectCreated(this);
    }

    public string Name { get; set; }

    public Transform Transform { get; }

    public SceneObject? Parent => _parent;

    public IReadOnlyList<SceneObject> Children => _children;

    public IReadOnlyList<Component> Components => _components;

    /// <summary>Physics layer, 0 to 31.</summary>
    public int Layer
    {
        get => _layer;
        set
        {
            if ((uint)value > 31) throw new ArgumentOutOfRangeException(nameof(value), "Layers run from 0 to 31.");
            if (_layer == value) return;
            _layer = value;
            Interlocked.Increment(ref s_layerChanges);
        }
    }

    private static int s_layerChanges;

    /// <summary>Grows whenever any object's layer changes (physics keeps its colliders by layer).</summary>
    internal static int LayerChanges => Volatile.Read(ref s_layerChanges);

    /// <summary>A free text tag, as authored content sets it.</summary>
    public string Tag { get; set; } = "Untagged";

    public bool ActiveSelf => _activeSelf;

    /// <summary>Active itself and every ancestor active.</summary>
    public bool ActiveInHierarchy => ActiveInHierarchyCached;

    /// <summary>Marked for destruction; gone at the end of the frame.</summary>
    public bool IsDestroyed { get; internal set; }

    /// <summary>True for an object that is neither destroyed nor marked.</summary>
    public bool IsAlive => !IsDestroyed;

    public SceneObject Root
    {
        get
        {
            SceneObject o = this;
            while (o._parent != null) o = o._parent;
            return o;
        }
    }

    public void SetActive(bool active)
    {
        if (_activeSelf == active) return;
        _activeSelf = active;
        World.RefreshActive(this);
    }

    /// <summary>Moves this object below <paramref name="parent"/> (null: to the root).</summary>
    public void SetParent(SceneObject? parent, bool keepWorldPosition = false)
    {
        if (parent == _parent) return;
        for (SceneObject? p = parent; p != null; p = p._parent)
            if (p == this) throw new InvalidOperationException($"'{Name}' cannot become a child of its own descendant.");
        System.Numerics.Matrix4x4 world = Transform.LocalToWorld;
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(this);
        _parent = parent;
        if (parent != null) parent._children.Add(this);
        else World.AddRoot(this);
        if (keepWorldPosition) Transform.SetWorldMatrix(world);
        Transform.MarkDirty();
        World.RefreshActive(this);
    }

    public int SiblingIndex
    {
        get => _parent == null ? World.RootIndex(this) : _parent._children.IndexOf(this);
        set
        {
            if (_parent == null) return;
            _parent._children.Remove(this);
            _parent._children.Insert(Math.Clamp(value, 0, _parent._children.Count), this);
        }
    }

    public void SetAsFirstSibling() => SiblingIndex = 0;

    /// <summary>Keeps this object's whole root tree across scene loads.</summary>
    public void KeepAcrossSceneLoads() => Root.Kept = true;

    public T AddComponent<T>() where T : Component, new()
    {
        var component = new T();
        AttachComponent(component);
        return component;
    }

    /// <summary>Attaches a component made elsewhere (one not yet on any object).</summary>
    public T AttachComponent<T>(T component) where T : Component
    {
        if (IsDestroyed) throw new InvalidOperationException($"'{Name}' is destroyed.");
        component.Bind(this);
        _components.Add(component);
        World.OnComponentAdded(this, component);
        return component;
    }

    public T? GetComponent<T>() where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) return t;
        return null;
    }

    public void GetComponents<T>(List<T> into) where T : class
    {
        foreach (var c in _components)
            if (c is T t && !c.IsDestroyed) into.Add(t);
    }

    /// <summary>The first component on this object or a descendant, depth first.</summary>
    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return null;
        var own = GetComponent<T>();
        if (own != null) return own;
        foreach (var child in _children)
        {
            var found = child.GetComponentInChildren<T>(includeInactive);
            if (found != null) return found;
        }
        return null;
    }

    public void GetComponentsInChildren<T>(List<T> into, bool includeInactive = false) where T : class
    {
        if (!includeInactive && !ActiveInHierarchyCached) return;
        GetComponents(into);
        foreach (var child in _children) child.GetComponentsInChildren(into, includeInactive);
    }

    public T? GetComponentInParent<T>() where T : class
    {
        for (SceneObject? o = this; o != null; o = o._parent)
        {
            var c = o.GetComponent<T>();
            if (c != null) return c;
        }
        return null;
    }

    /// <summary>A direct child by name, or null.</summary>
    public SceneObject? FindChild(string name)
    {
        foreach (var c in _children)
            if (c.Name == name) return c;
        return null;
    }

    /// <summary>A descendant by a path of names separated by '/'.</summary>
    public SceneObject? Find(string path)
    {
        SceneObject? o = this;
        foreach (var part in path.Split('/'))
        {
            o = o.FindChild(part);
            if (o == null) return null;
        }
        return o;
    }

    /// <summary>Marks the object (and its children) for destruction at the end of the frame.</summary>
    public void Destroy() => World.MarkForDestruction(this);

    internal void RemoveComponent(Component c) => _components.Remove(c);

    internal void DetachFromParentForDestruction()
    {
        if (_parent != null) _parent._children.Remove(this);
        else World.RemoveRoot(this);
        _parent = null;
    }

    public override string ToString() => Name;
}
