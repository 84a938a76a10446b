/*
 * Checks how progress is read from and written to Prefs by DataManager, GameManager and
 * LevelManager. GameTest gives each case an empty store, so the tests see either the defaults or
 * just what they put in themselves.
 */
using Engine.Core;
using Engine.Platform;
using Game.Data;
using Game.Flow;

namespace Game.Tests.Data;

[Collection("Static state")]
public sealed class SavedProgressTests : GameTest
{
    [Fact]
    public void FreshInstallReadsTheDefaults()
    {
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        var levels = new SceneObject("LevelManager").AddComponent<LevelManager>();
        Assert.Equal(0, levels.CurrentLevelIndex);
        // The list index counts from 0, while the level number shown to the player starts at 1.
        Assert.Equal(1, levels.ImaginaryLevel);
        Assert.Equal(0f, DataManager.CoinCount);
        Assert.Equal(0, DataManager.LatestOpenedColorIndex);
        Assert.Equal(0, DataManager.SelectedColorIndex);
        Assert.Equal(0, DataManager.SelectedTableSkinIndex);
        Assert.Equal(0, DataManager.SelectedFillerSkinIndex);
        Assert.Equal(1, DataManager.UnlockedTableCount);
        Assert.Equal(1, DataManager.UnlockedFillerCount);
        Assert.True(manager.IsVibrationActive);
        Assert.False(manager.IsTutorialCompleted);
        Assert.Equal(60, Application.TargetFrameRate);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(2, false)]
    [InlineData(0, false)]
    [InlineData(-1, false)]
    public void AFlagCountsOnlyWhenItHoldsExactlyOne(int stored, bool set)
    {
        Prefs.SetInt("TableSkin_3", stored);
        // Stored before the manager is created, so that it meets the value whenever it first reads
        // it. An absent vibration key means on, but a stored 0, 2 or -1 means off.
        Prefs.SetInt(GameManager.IsVibrationActiveKey, stored);
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        Assert.Equal(set, DataManager.IsFlagSet("TableSkin_3"));
        Assert.Equal(set, manager.IsVibrationActive);
    }

    [Fact]
    public void ValuesAreWrittenThroughUnderTheirKeys()
    {
        DataManager.CoinCount += 750;
        DataManager.OpenSkin("FillerSkin_2");
        var manager = new SceneObject("GameManager").AddComponent<GameManager>();
        manager.IsVibrationActive = false;
        Assert.Equal(750f, Prefs.GetFloat("CoinCount"));
        Assert.Equal(1, Prefs.GetInt("FillerSkin_2"));
        // The fallback of 5 tells a written 0 from a missing key: had nothing been stored, this
        // would read 5.
        Assert.Equal(0, Prefs.GetInt("IsVibrationActive", 5));
    }
}
