namespace Game.Data;

/// <summary>The stages of one level, in the order they are played.</summary>
public enum CraftTableState
{
    /// <summary>No stage: input drives nothing while a reward screen is open.</summary>
    None = 0,
    Fill = 1,
    Trowelling = 2,
    Hammering = 3,
    Chipping = 4,
    Sponge = 5,
    End = 6,
}
