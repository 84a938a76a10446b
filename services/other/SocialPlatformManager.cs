/*
 * Wraps the games service behind a sign-in check and a stored login flag. Initialize signs in
 * again when the flag is set, and a successful sign-in or a pause writes it. The report methods
 * drop their request when nobody is signed in, while the show methods try to sign in first and
 * open the screen on success. Service answers are passed on through the events, together with the
 * arguments of the request they belong to.
 */
using Engine.Platform;
using Sdk.GamesService;

namespace Services.Other;

public interface ISocialPlatformManager
{
    event Action<bool> AuthenticateCallback;
    event Action<long, string, bool> ReportScoreCalback;
    event Action<string, double, bool> ReportProgressCallback;
    event Action<string, int, bool> IncrementAchievementCallback;

    void Initialize(bool logEnabled);
    void Authenticate(Action<bool>? callback);
    bool IsAuthenticated();
    bool IsLoggedin { get; set; }
    void ReportScore(long score, string boardID);
    void ReportProgress(string achievementID, double progress);
    void IncrementAchievement(string achievementID, int steps);
    void ShowLeaderboards();
    void ShowAchievements();
    void SignOut();
    void OnPauseChanged(bool paused);
}

/// <summary>Connects the player to the games service, remembers across runs whether they were
/// signed in so that the sign-in is repeated silently at the next start, and reports the
/// outcome of each request through events.</summary>
public sealed class SocialPlatformManager : ISocialPlatformManager
{
    public const string LoggedInKey = "SocialPlatformLoggedin";

    /// <summary>
    /// Evaluated at each use of Service, so no instance is held here between calls.
    /// </summary>
    private readonly Func<LocalGamesService> _service;

    public SocialPlatformManager() : this(() => LocalGamesService.Instance) { }

    public SocialPlatformManager(Func<LocalGamesService> service) => _service = service;

    public event Action<bool>? AuthenticateCallback;
    public event Action<long, string, bool>? ReportScoreCalback;
    public event Action<string, double, bool>? ReportProgressCallback;
    public event Action<string, int, bool>? IncrementAchievementCallback;

    private LocalGamesService Service => _service();

    public void Initialize(bool logEnabled)
    {
        Service.DebugLogging = logEnabled;
        // Only a remembered player is signed in at start; with the flag unset or 0, nothing
        // happens until a caller asks.
        if (IsLoggedin) Authenticate(null);
    }

    public bool IsLoggedin
    {
        // The stored flag describes the last known state and may differ from IsAuthenticated,
        // which asks the service. A missing key reads as false.
        get => Prefs.GetInt(LoggedInKey, 0) == 1;
        set => Prefs.SetInt(LoggedInKey, value ? 1 : 0);
    }

    public bool IsAuthenticated() => Service.IsSignedIn;

    public void Authenticate(Action<bool>? callback)
    {
        // When already signed in, neither the callback nor the event is raised. A caller that must
        // act in both cases has to check IsAuthenticated first, as ShowLeaderboards and
        // ShowAchievements do.
        if (IsAuthenticated()) return;
        Service.SignIn(success =>
        {
            // Failure leaves the flag alone, so a failed sign-in does not by itself stop the
            // attempt at the next start. The flag is written before the event and callback, which
            // therefore see the new value on success.
            if (success) IsLoggedin = true;
            AuthenticateCallback?.Invoke(success);
            callback?.Invoke(success);
        });
    }

    public void ReportScore(long score, string boardID)
    {
        // Without a sign-in the score is neither queued nor answered: ReportScoreCalback stays
        // silent, so listeners should not wait for it.
        if (!IsAuthenticated()) return;
        Service.ReportScore(score, boardID, sent => ReportScoreCalback?.Invoke(score, boardID, sent));
    }

    public void ReportProgress(string achievementID, double progress)
    {
        if (!IsAuthenticated()) return;
        Service.ReportProgress(achievementID, progress, sent => ReportProgressCallback?.Invoke(achievementID, progress, sent));
    }

    public void IncrementAchievement(string achievementID, int steps)
    {
        if (!IsAuthenticated()) return;
        // The lambda keeps the ID and step count of this call, so a listener can match the answer
        // to its request.
        Service.IncrementAchievement(achievementID, steps, sent => IncrementAchievementCallback?.Invoke(achievementID, steps, sent));
    }

    public void ShowLeaderboards()
    {
        if (IsAuthenticated()) Service.ShowLeaderboards();
        else Authenticate(success => { if (success) Service.ShowLeaderboards(); });
    }

    public void ShowAchievements()
    {
        if (IsAuthenticated()) Service.ShowAchievements();
        else Authenticate(success => { if (success) Service.ShowAchievements(); });
    }

    /// <summary>The remembered flag is left as it is; the next pause updates it.</summary>
    public void SignOut() => Service.SignOut();

    public void OnPauseChanged(bool paused)
    {
        // Only going into pause stores the state; resuming writes nothing. If the service reports
        // signed out at that moment, 0 is stored and the next Initialize skips the sign-in.
        if (paused) IsLoggedin = IsAuthenticated();
    }
}
