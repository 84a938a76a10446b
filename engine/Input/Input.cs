/*
 * Looks up World.Current anew on each access and stores nothing, so reads follow whichever world
 * is current.
 */
using Engine.Core;

namespace Engine.Input;

/// <summary>Shortcut to the current world's input.</summary>
public static class Input
{
    public static int TouchCount => World.Current.Input.TouchCount;

    public static Touch GetTouch(int index) => World.Current.Input.GetTouch(index);

    public static IReadOnlyList<Touch> Touches => World.Current.Input.Touches;
}
