using System.Numerics;
using Game.Data;

namespace Game.Flow;

/// <summary>The screens in use: the drawn screens register themselves here when they are built;
/// until then the game runs on <see cref="PlainScreens"/>.</summary>
public static class GameScreens
{
    private static IGameScreens? s_current;

    public static IGameScreens Current
    {
        get => s_current ??= new PlainScreens();
        set
        {
            if (s_current is PlainScreens plain && plain != value) plain.Detach();
            s_current = value;
        }
    }

    internal static void ResetStatics()
    {
        (s_current as PlainScreens)?.Detach();
        s_current = null;
    }
}
