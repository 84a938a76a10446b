namespace Game.Crafting;

/// <summary>What a pool of reusable items offers.</summary>
public interface IBasePoolInterface<T>
{
    T CreateItem();
    T GetItem();
    void ReturnItem(T item);
}
