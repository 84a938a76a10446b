/*
 * Adds queue operations to a list with index 0 as the head, so inserting or removing there shifts
 * the remaining elements.
 */
namespace DevConsole.Logs;

/// <summary>A list used as a double-ended queue.</summary>
public static class ListExtensions
{
    public static void InsertHead<T>(this List<T> list, T item) => list.Insert(0, item);

    public static void EnqueueToList<T>(this List<T> list, T item) => list.Add(item);

    public static T DequeueFromList<T>(this List<T> list)
    {
        // Throws ArgumentOutOfRangeException on an empty list, so callers check the count first.
        var head = list[0];
        list.RemoveAt(0);
        return head;
    }
}
