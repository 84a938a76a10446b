using System.Numerics;

namespace Game.Crafting;

/// <summary>An authored object that can be copied: a builder that makes a fresh copy of it
/// below a parent, at a place, stored hidden until it is used.</summary>
public sealed class Template<T>(Func<SceneObject, T> build) where T : Component
{
    /// <summary>Makes a copy below <paramref name="parent"/> at a world position without rotation.
    /// The copy is built inactive, as the authored template is stored.</summary>
    public T Instantiate(Vector3 position, SceneObject? parent)
    {
        T item;
        using (World.Current.Construct())
        {
            var holder = new SceneObject(typeof(T).Name);
            holder.SetActive(false);
            if (parent != null) holder.SetParent(parent);
            item = build(holder);
            holder.Transform.Position = position;
            holder.Transform.Rotation = Quaternion.Identity;
        }
        return item;
    }
}
