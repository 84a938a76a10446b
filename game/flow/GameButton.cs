
namespace Game.Flow;

/// <summary>The buttons a player presses to move the game on.</summary>
public enum GameButton
{
    /// <summary>The game screen's next button, once a stage is done.</summary>
    Next,

    /// <summary>The result screen's collect button.</summary>
    Collect,

    /// <summary>The result screen's triple-reward button.</summary>
    Triple,

    /// <summary>The collect button of the colour or theme reward screen.</summary>
    CollectReward,

    /// <summary>The "later" button of a popup that asks something of the player (the rate-us popup).</summary>
    DismissPopup,

    /// <summary>The start screen's button that begins the level.</summary>
    Play,

    /// <summary>The game screen's shop button.</summary>
    Shop,

    /// <summary>The game screen's restart button.</summary>
    Restart,

    /// <summary>The game screen's vibration switch.</summary>
    Vibration,

    /// <summary>An open filler colour other than the selected one (the selected one when it is the only open colour).</summary>
    Color,

    /// <summary>The shop's close button.</summary>
    CloseShop,

    /// <summary>The shop's button that unlocks a skin for coins, while the coins suffice.</summary>
    ShopUnlockWithCoin,

    /// <summary>The shop's tab of table skins.</summary>
    ShopTableTab,

    /// <summary>The shop's tab of filler skins.</summary>
    ShopFillerTab,

    /// <summary>A cell of the shop's menu holding an unlocked skin that is not selected.</summary>
    ShopSkin,
}
