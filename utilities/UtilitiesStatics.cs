using Utilities.Coroutines;

namespace Utilities;

/// <summary>Clears the utilities' static state, so that the next world starts as in a fresh process.</summary>
public static class UtilitiesStatics
{
    public static void Reset() => CoroutineManager.ResetStatics();
}
