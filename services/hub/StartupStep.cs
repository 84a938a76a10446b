using Engine.Platform;

namespace Services.Hub;

/// <summary>One named step of the services layer's start-up: what it throws is logged with the
/// step's name and ends that step only.</summary>
internal static class StartupStep
{
    /// <summary>Runs <paramref name="step"/>; false when it failed.</summary>
    public static bool Run(string name, Action step)
    {
        try
        {
            step();
            return true;
        }
        catch (Exception ex)
        {
            WharfgateLogger.LogError("Startup", $"the step '{name}' failed ({ex.GetType().Name}: {ex.Message}); start-up goes on without it.");
            if (ex.StackTrace != null) AppLog.Log(ex.StackTrace);
            return false;
        }
    }
}
