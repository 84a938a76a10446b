using System.Text.Json;
using Engine.Core;
using Engine.Platform;

namespace Sdk.GamesService;

/// <summary>A games service kept on this machine: sign-in (succeeds unless set to fail),
/// leaderboards and achievements stored in the profile, and their screens as overlays. Every
/// answer arrives a frame later on the main thread, as a remote service's would.</summary>
public sealed class LocalGamesService
{
    private static LocalGamesService? s_instance;
    private readonly string _path;
    private State _state;

    /// <summary>True when the store could not be read: this run keeps its boards in memory so
    /// that what the file holds is not written over.</summary>
    private readonly bool _keepInMemory;

    private LocalGamesService(string path)
    {
        _path = path;
        _state = Load(path, out _keepInMemory);
    }

    public static LocalGamesService Instance => s_instance ??= new LocalGamesService(Profile.PathOf("games-service.json"));

    /// <summary>Makes sign-in requests fail (for tests and for trying the failure path).</summary>
    public bool FailSignIn { get; set; }

    public bool DebugLogging { get; set; }

    public bool IsSignedIn { get; private set; }

    public string PlayerName => "Local Player";

    /// <summary>Which screen is showing: "leaderboards", "achievements" or null.</summary>
    public string? ShownScreen { get; private set; }

    public IReadOnlyDictionary<string, long> BestScores => _state.Scores;

    public IReadOnlyDictionary<string, double> AchievementProgress => _state.Achievements;

    public void SignIn(Action<bool> answer) => Answer(() =>
    {
        IsSignedIn = !FailSignIn;
        if (DebugLogging) AppLog.Log($"Games service: sign-in {(IsSignedIn ? "succeeded" : "failed")}");
        answer(IsSignedIn);
    });

    public void SignOut() => IsSignedIn = false;

    public void ReportScore(long score, string boardId, Action<bool> answer) => Answer(() =>
    {
        bool sent = IsSignedIn && !string.IsNullOrEmpty(boardId);
        if (sent)
        {
            _state.Scores[boardId] = Math.Max(score, _state.Scores.GetValueOrDefault(boardId, long.MinValue));
            Save();
        }
        answer(sent);
    });

    public void ReportProgress(string achievementId, double progress, Action<bool> answer) => Answer(() =>
    {
        bool sent = IsSignedIn && !string.IsNullOrEmpty(achievementId);
        if (sent)
        {
            _state.Achievements[achievementId] = Math.Clamp(Math.Max(progress, _state.Achievements.GetValueOrDefault(achievementId)), 0, 100);
            Save();
        }
        answer(sent);
    });

    public void IncrementAchievement(string achievementId, int steps, Action<bool> answer) => Answer(() =>
    {
        bool sent = IsSignedIn && !string.IsNullOrEmpty(achievementId) && steps > 0;
        if (sent)
        {
            _state.Steps[achievementId] = _state.Steps.GetValueOrDefault(achievementId) + steps;
            Save();
        }
        answer(sent);
    });

    public void ShowLeaderboards() => Show("leaderboards");

    public void ShowAchievements() => Show("achievements");

    public void CloseScreen() => ShownScreen = null;

    private void Show(string screen)
    {
        if (!IsSignedIn) return;
        ShownScreen = screen;
        GamesServiceOverlay.Ensure(this);
    }

    private static void Answer(Action answer)
    {
        var world = World.Current;
        world.Post(() =>
        {
            try { answer(); }
            catch (Exception ex) { AppLog.Exception(ex); }
        });
    }

    private void Save()
    {
        if (_keepInMemory) return;
        try
        {
            Profile.Ensure();
            File.WriteAllText(_path, JsonSerializer.Serialize(_state));
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            Profile.LogUnwritable($"Games service: cannot save '{_path}': {ex.Message}");
        }
    }

    /// <summary>The stored boards; a file that is not a store is moved aside (as
    /// "games-service.json.damaged-TIME") with an error in the log, and one that cannot be read is
    /// left alone; either way the service starts with empty boards.</summary>
    private static State Load(string path, out bool unreadable)
    {
        unreadable = false;
        try
        {
            if (Directory.Exists(path)) throw new IOException("it is a folder");
            if (!File.Exists(path)) return new State();
            string text = File.ReadAllText(path);
            try
            {
                var state = JsonSerializer.Deserialize<State>(text) ?? throw new JsonException("it holds no boards");
                if (state.Scores == null || state.Achievements == null || state.Steps == null) throw new JsonException("a board is missing");
                return state;
            }
            catch (JsonException ex)
            {
                string aside = $"{path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
                try
                {
                    File.Move(path, aside, overwrite: true);
                    AppLog.Error($"Games service: '{path}' is damaged ({ex.Message}); moved to '{aside}', starting with empty boards.");
                }
                catch (Exception moveFailure) when (moveFailure is IOException or UnauthorizedAccessException)
                {
                    AppLog.Error($"Games service: '{path}' is damaged ({ex.Message}) and cannot be moved aside ({moveFailure.Message}); starting with empty boards.");
                }
                return new State();
            }
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            AppLog.Error($"Games service: '{path}' cannot be read ({ex.Message}); starting with empty boards kept in memory for this run.");
            unreadable = true;
            return new State();
        }
    }

    /// <summary>Forgets the instance so the next one reads the current profile.</summary>
    internal static void ResetStatics() => s_instance = null;

    public sealed class State
    {
        public Dictionary<string, long> Scores { get; set; } = new();
        public Dictionary<string, double> Achievements { get; set; } = new();
        public Dictionary<string, int> Steps { get; set; } = new();
    }
}
