namespace Game.Flow;

/// <summary>The screens in use: the drawn screens register themselves here when they are built
/// and leave when they are destroyed; a scene without them runs on <see cref="NoScreens"/>.</summary>
public static class GameScreens
{
    private static IGameScreens? s_current;

    public static IGameScreens Current
    {
        get => s_current ?? NoScreens.Instance;
        set => s_current = value;
    }

    internal static void ResetStatics() => s_current = null;
}
