
namespace Game.Data;

/// <summary>The player's saved progress. Every property reads or writes the preferences store
/// directly, so nothing here can go stale.</summary>
public static class DataManager
{
    public const string CoinCountKey = "CoinCount";
    public const string LatestOpenedColorIndexKey = "LatestOpenedColorIndex";
    public const string SelectedColorIndexKey = "SelectedColorIndex";
    public const string LatestOpenedTableIndexKey = "LatestOpenedTableIndex";
    public const string SelectedTableSkinIndexKey = "SelectedTableSkinIndex";
    public const string SelectedFillerSkinIndexKey = "SelectedFillerSkinIndex";
    public const string UnlockedTableCountKey = "UnlockedTableCount";
    public const string UnlockedFillerCountKey = "UnlockedFillerCount";

    public static float CoinCount
    {
        get => Prefs.GetFloat(CoinCountKey, 0f);
        set => Prefs.SetFloat(CoinCountKey, value);
    }

    public static int LatestOpenedColorIndex
    {
        get => Prefs.GetInt(LatestOpenedColorIndexKey, 0);
        set => Prefs.SetInt(LatestOpenedColorIndexKey, value);
    }

    public static int SelectedColorIndex
    {
        get => Prefs.GetInt(SelectedColorIndexKey, 0);
        set => Prefs.SetInt(SelectedColorIndexKey, value);
    }

    /// <summary>The number of theme rewards collected.</summary>
    public static int LatestOpenedTableIndex
    {
        get => Prefs.GetInt(LatestOpenedTableIndexKey, 0);
        set => Prefs.SetInt(LatestOpenedTableIndexKey, value);
    }

    public static int SelectedTableSkinIndex
    {
        get => Prefs.GetInt(SelectedTableSkinIndexKey, 0);
        set => Prefs.SetInt(SelectedTableSkinIndexKey, value);
    }

    public static int SelectedFillerSkinIndex
    {
        get => Prefs.GetInt(SelectedFillerSkinIndexKey, 0);
        set => Prefs.SetInt(SelectedFillerSkinIndexKey, value);
    }

    /// <summary>Unlocked table skins; also the index of the next table price.</summary>
    public static int UnlockedTableCount
    {
        get => Prefs.GetInt(UnlockedTableCountKey, 1);
        set => Prefs.SetInt(UnlockedTableCountKey, value);
    }

    /// <summary>Unlocked filler skins; also the index of the next filler price.</summary>
    public static int UnlockedFillerCount
    {
        get => Prefs.GetInt(UnlockedFillerCountKey, 1);
        set => Prefs.SetInt(UnlockedFillerCountKey, value);
    }

    /// <summary>Unlocks a skin: its tag holds exactly 1 from now on.</summary>
    public static void OpenSkin(string tag) => Prefs.SetInt(tag, 1);

    /// <summary>A flag key counts as set only when it holds exactly 1.</summary>
    public static bool IsFlagSet(string key) => Prefs.GetInt(key, 0) == 1;
}
