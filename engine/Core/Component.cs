namespace Engine.Core;

/// <summary>Something attached to a scene object.</summary>
public abstract class Component
{
    private SceneObject? _owner;

    internal bool CreatedHookRan;
    internal long CreationIndex;

    public SceneObject SceneObject => _owner ?? throw new InvalidOperationException($"{GetType().Name} is not attached to an object.");

    public Transform Transform => SceneObject.Transform;

    public string Name => _owner?.Name ?? GetType().Name;

    /// <summary>Marked for destruction, itself or through its object.</summary>
    public bool IsDestroyed { get; internal set; }

    public bool IsAlive => !IsDestroyed && _owner is { IsDestroyed: false };

    internal bool IsBound => _owner != null;

    internal void Bind(SceneObject owner)
    {
        if (_owner != null) throw new InvalidOperationException($"{GetType().Name} is already attached to '{_owner.Name}'.");
        _owner = owner;
    }

    public T? GetComponent<T>() where T : class => SceneObject.GetComponent<T>();

    public T? GetComponentInChildren<T>(bool includeInactive = false) where T : class =>
        SceneObject.GetComponentInChildren<T>(includeInactive);

    public T AddComponent<T>() where T : Component, new() => SceneObject.AddComponent<T>();

    /// <summary>Marks this component alone for destruction at the end of the frame.</summary>
    public void Destroy() => SceneObject.World.MarkForDestruction(this);

    /// <summary>The created hook of components that need no behaviour hooks (colliders, renderers).</summary>
    internal virtual void OnAttachedToWorld() { }

    internal virtual void OnRemovedFromWorld() { }
}
