using Game.Crafting;
using Game.Data;

namespace Game.Flow;

/// <summary>Chooses, starts, restarts and completes levels. The level counters live in the
/// preferences store and are read on every access.</summary>
public sealed class LevelManager : Behaviour
{
    public const string CurrentLevelIndexKey = "CurrentLevelIndex";
    public const string ImaginaryLevelKey = "ImaginaryLevel";

    public static LevelManager? Instance { get; private set; }

    /// <summary>A level was set up on the bench.</summary>
    public static event Action? onLevelStarted;

    /// <summary>A level was left, by completion or by restart.</summary>
    public static event Action? onLevelCompleted;

    public Material? SelectedColorMaterial;
    public Material? SelectedColorShineMaterial;
    public LevelData? CurrentLevelData;
    public List<LevelData> Levels = new();

    /// <summary>Index in <see cref="Levels"/> of the level being played.</summary>
    public int CurrentLevelIndex
    {
        get => Prefs.GetInt(CurrentLevelIndexKey, 0);
        set => Prefs.SetInt(CurrentLevelIndexKey, value);
    }

    /// <summary>The level number shown to the player; grows for ever.</summary>
    public int ImaginaryLevel
    {
        get => Prefs.GetInt(ImaginaryLevelKey, 1);
        set => Prefs.SetInt(ImaginaryLevelKey, value);
    }

    protected override void Awake()
    {
        Instance = this;
        GameLogic.onColorSelected += HandleColorSelected;
    }

    protected override void Start()
    {
        GameEvents.ProvideLevelIndex();
        StartLevel(CurrentLevelIndex);
    }

    protected override void OnDestroy()
    {
        GameLogic.onColorSelected -= HandleColorSelected;
        if (Instance == this) Instance = null;
    }

    /// <summary>Completes the level: reports it, counts it and starts the next one.</summary>
    public void IncreaseLevel()
    {
        GameEvents.Send("LevelComplete", "level", ImaginaryLevel);
        if (GameManager.Instance is { IsTutorialCompleted: false } manager) manager.IsTutorialCompleted = true;
        LeaveLevel();
        ImaginaryLevel += 1;
        int next = CurrentLevelIndex + 1;
        if (next >= Levels.Count) next = 0;
        CurrentLevelIndex = next;
        StartLevel(CurrentLevelIndex);
    }

    /// <summary>Leaves the level at any stage and starts the same entry again, counting nothing.</summary>
    public void RestartLevel()
    {
        LeaveLevel();
        StartLevel(CurrentLevelIndex);
    }

    private void StartLevel(int index)
    {
        if (Levels.Count == 0)
        {
            AppLog.Error("LevelManager: the level list is empty; no level can start.");
            return;
        }
        if (index < 0 || index >= Levels.Count)
        {
            // A list shortened by an update: start over, and store it so the next completion
            // moves on to entry 1 rather than replaying entry 0.
            AppLog.Warning($"LevelManager: saved level index {index} is outside the {Levels.Count} levels; starting at 0.");
            index = 0;
            CurrentLevelIndex = 0;
        }
        var data = Levels[index];
        CurrentLevelData = data;
        CraftTableScript.Instance?.SetJewelryTable(data.Jewelry, data.JewelryTable, data.LevelIndex);
        onLevelStarted?.Invoke();
    }

    private void LeaveLevel()
    {
        GameLogic.Instance?.ResetGame();
        BubblePool.Instance?.ReturnAll();
        onLevelCompleted?.Invoke();
        int index = CurrentLevelIndex;
        CurrentLevelData = index >= 0 && index < Levels.Count ? Levels[index] : CurrentLevelData;
    }

    private void HandleColorSelected(Material color, Material shine)
    {
        SelectedColorMaterial = color;
        SelectedColorShineMaterial = shine;
    }

    /// <summary>Drops every listener and the instance, for a fresh world in tests.</summary>
    internal static void ResetStatics()
    {
        onLevelStarted = null;
        onLevelCompleted = null;
        Instance = null;
    }
}
