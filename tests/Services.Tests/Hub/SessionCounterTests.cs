/*
 * Tests how SessionCounter counts days and sessions against a wall clock that the tests set and
 * advance by hand. Its state is static and stored in preferences, so a new StartupHarness
 * surrounds each test. Day counting is called directly, while session counting needs Start before
 * pauses have any effect.
 */
using Engine.Platform;
using Services.Hub;

namespace Services.Tests.Hub;

[Collection("Static state")]
public sealed class SessionCounterTests : IDisposable
{
    private readonly StartupHarness _h = new();

    public void Dispose() => _h.Dispose();

    /// <summary>
    /// The calendar date decides, not the time elapsed: two minutes across midnight add 1, almost a
    /// full day within one date adds 0. A gap of four days also adds just 1 and does not reset the
    /// count.
    /// </summary>
    [Theory]
    [InlineData("2026-01-31T23:59:00", "2026-02-01T00:01:00", 1)]
    [InlineData("2026-02-01T00:01:00", "2026-02-01T23:59:00", 0)]
    [InlineData("2026-02-01T10:00:00", "2026-02-05T10:00:00", 1)]
    public void TheDayCountGrowsOncePerUtcCalendarDayWithASession(string first, string second, int growth)
    {
        WallClock.Set(DateTime.Parse(first, System.Globalization.CultureInfo.InvariantCulture));
        SessionCounter.DayCountCalculation();
        string storedDate = SessionCounter.LastSessionDate;
        int before = SessionCounter.ConsecutiveDayCount;

        WallClock.Set(DateTime.Parse(second, System.Globalization.CultureInfo.InvariantCulture));
        SessionCounter.DayCountCalculation();

        Assert.Equal(before + growth, SessionCounter.ConsecutiveDayCount);
        if (growth == 0) Assert.Equal(storedDate, SessionCounter.LastSessionDate);
    }

    [Fact]
    public void ADamagedStoredDateIsLoggedAndReplacedWithoutTouchingTheCount()
    {
        // This text cannot be parsed as a date. The count stays at 4, neither raised nor reset,
        // and the current time replaces the text.
        Prefs.SetString(SessionCounter.LastSessionDateKey, "yesterday-ish");
        SessionCounter.ConsecutiveDayCount = 4;
        WallClock.Set(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));

        SessionCounter.DayCountCalculation();

        Assert.Equal(4, SessionCounter.ConsecutiveDayCount);
        Assert.Equal("03/01/2026 12:00:00", SessionCounter.LastSessionDate);
    }

    /// <summary>
    /// Start counts the first session, so 59 s away leaves 1 and exactly 60 s gives 2.
    /// </summary>
    [Theory]
    [InlineData(59, 1)]
    [InlineData(60, 2)]
    public void OnlyAPauseOfAMinuteOrMoreStartsANewSession(int pauseSeconds, int sessions)
    {
        WallClock.Set(new DateTime(2026, 3, 1, 12, 0, 0, DateTimeKind.Utc));
        SessionCounter.Start();
        SessionCounter.OnPauseChanged(true);
        WallClock.Advance(TimeSpan.FromSeconds(pauseSeconds));
        SessionCounter.OnPauseChanged(false);
        Assert.Equal(sessions, SessionCounter.SessionCount);
    }

    [Fact]
    public void PausesBeforeTheCounterStartsCountNothing()
    {
        // Five minutes would be long enough for a new session, but Start was never called, so the
        // count stays 0.
        SessionCounter.OnPauseChanged(true);
        WallClock.Advance(TimeSpan.FromMinutes(5));
        SessionCounter.OnPauseChanged(false);
        Assert.Equal(0, SessionCounter.SessionCount);
    }
}
