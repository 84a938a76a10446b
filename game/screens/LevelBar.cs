using Game.Data;

namespace Game.Screens;

/// <summary>The stage progress bar, one segment per stage from Fill to Sponge.</summary>
public sealed class LevelBar : Behaviour
{
    /// <summary>One segment for each stage from Fill to Sponge.</summary>
    public const int StageCount = CraftTableState.Sponge - CraftTableState.Fill + 1;

    private int current;

    public StageBar[] StageBars = Array.Empty<StageBar>();

    public int CurrentIndex => current;

    public void OnNextStep()
    {
        if (current < StageBars.Length) StageBars[current].Complete();
        current++;
    }

    public void IncreaseProgress(float amount)
    {
        if (current < StageBars.Length) StageBars[current].IncreaseProgress(amount);
    }

    public void Reset()
    {
        foreach (var bar in StageBars) bar.Reset();
        current = 0;
    }
}
