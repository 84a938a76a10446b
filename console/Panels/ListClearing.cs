using Engine.Platform;
using Engine.UI;
using Engine.UI.Text;
using Engine.UI.Widgets;

namespace DevConsole.Panels;

internal static class ListClearing
{
    /// <summary>The list, emptied, for a call that fills it.</summary>
    internal static List<T> ClearAnd<T>(this List<T> list)
    {
        list.Clear();
        return list;
    }
}
