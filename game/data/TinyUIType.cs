namespace Game.Data;

/// <summary>The game's screens, one showing at a time.</summary>
public enum TinyUIType
{
    None = 0,
    Start = 1,
    Game = 2,
    Result = 3,
    Color = 4,
    Theme = 5,
    Shop = 6,
}
