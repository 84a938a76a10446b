namespace App.Tests;

/// <summary>Standard error says what a player needs (each distinct warning and error once, by
/// default) while the log file keeps everything, whatever level is chosen.</summary>
public sealed class StandardErrorTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-stderr-").FullName;

    public void Dispose()
    {
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    [Theory]
    [InlineData(null)]
    [InlineData("none")]
    [InlineData("error")]
    [InlineData("warning")]
    [InlineData("info")]
    public void StandardErrorShowsTheChosenLevelAndTheFileEverything(string? level)
    {
        // One country service on a closed local port: the lookup fails at once, so its error is
        // in before the level ends however fast the bot plays.
        string services = Path.Combine(_dir, "ip-services.json");
        File.WriteAllText(services, """[{"url": "http://127.0.0.1:9/", "field": "country"}]""");
        var args = new List<string> { "--headless", "--autoplay", "--levels", "1", "--profile", _dir, "--ip-services", services };
        if (level != null) args.AddRange(["--log-level", level]);
        using var game = new AppProcess(args);
        Assert.Equal(0, game.Wait());
        var shown = game.ErrorLines;
        string file = File.ReadAllText(Path.Combine(_dir, "logs", "gleam-bench.log"));

        // The file has every line at every level, the repeated warnings each time.
        Assert.Contains("IP location: no country found", file);
        Assert.True(file.Split('\n').Count(l => l.Contains("[Warning]", StringComparison.Ordinal)) > shown.Count(l => l.StartsWith("[Warning]", StringComparison.Ordinal)) || level == "info");

        switch (level ?? "warning")
        {
            case "none":
                Assert.Empty(shown);
                break;
            case "error":
            case "warning":
                Assert.Equal(shown.Length, shown.Distinct().Count());
                Assert.All(shown, l => Assert.Matches(level == "error" ? @"^\[(Error|Exception|Assert)\] " : @"^\[(Error|Exception|Assert|Warning)\] ", l));
                Assert.Single(shown, l => l.Contains("IP location: no country found", StringComparison.Ordinal));
                break;
            case "info":
                Assert.Contains(shown, l => l.Contains("IP location: no country found", StringComparison.Ordinal));
                Assert.Contains(shown, l => !System.Text.RegularExpressions.Regex.IsMatch(l, @"^\[(Error|Exception|Assert|Warning)\] "));
                break;
        }
    }
}
