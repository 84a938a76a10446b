using System.Numerics;

namespace Game.Flow;

/// <summary>Drawn screens tell where a button can be touched, so that scripted touches (the bot)
/// press it the way a player does.</summary>
public interface IButtonLocator
{
    /// <summary>The centre of the button in screen pixels (origin bottom-left), or null when it is
    /// not showing or cannot be pressed now.</summary>
    Vector2? ButtonPosition(GameButton button);
}
