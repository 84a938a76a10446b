/*
 * Hands out the item that has been idle longest and makes a new copy when none is left, so GetItem
 * does not depend on the warmed count. Items in use are not tracked; they come back only through
 * ReturnItem.
 */
using System.Numerics;

namespace Game.Crafting;

/// <summary>A queue of idle copies of a template, waiting under a container at a parking place.</summary>
public class Pool<T> : IBasePoolInterface<T> where T : Component
{
    private Queue<T> items = new();
    private Vector3 parkingPosition;

    public Pool(SceneObject itemContainer, Template<T> template)
    {
        this.itemContainer = itemContainer;
        this.template = template;
    }

    protected readonly SceneObject itemContainer;
    protected readonly Template<T> template;

    public int IdleCount => items.Count;

    public Vector3 ParkingPosition => parkingPosition;

    /// <summary>Parks idle items at the x and y given, with z 0.</summary>
    public void SetInitialPosition(Vector3 position) => parkingPosition = new Vector3(position.X, position.Y, 0f);

    /// <summary>
    /// Call SetInitialPosition first, since copies are created at the parking place. The queue is
    /// replaced, so items idle before this call are no longer handed out.
    /// </summary>
    public void Warm(int count)
    {
        items = new Queue<T>(count);
        for (int i = 0; i < count; i++) items.Enqueue(CreateItem());
    }

    public T CreateItem() => template.Instantiate(parkingPosition, itemContainer);

    public virtual T GetItem() => items.Count > 0 ? items.Dequeue() : CreateItem();

    /// <summary>
    /// Return an item once per GetItem; a second return would queue it twice and give it to two
    /// users.
    /// </summary>
    public virtual void ReturnItem(T item)
    {
        item.SceneObject.SetParent(itemContainer);
        item.Transform.Position = parkingPosition;
        items.Enqueue(item);
    }

    public void ChangeParent(T item, SceneObject? parent) => item.SceneObject.SetParent(parent ?? itemContainer);

    /// <summary>
    /// The action must not take or return items here, as changing the queue during the loop throws.
    /// </summary>
    public void ForeachItem(Action<T> action)
    {
        foreach (var item in items) action(item);
    }
}
