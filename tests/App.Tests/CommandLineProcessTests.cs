/*
 * Starts the game as a child process with an unusable profile path, an unknown scene or no
 * reachable display, then checks the exit code and the text of the one error line. Each test waits
 * for the exit before it reads the error lines. xUnit builds a new instance for every case, so no
 * two cases share a temporary folder.
 */
namespace App.Tests;

/// <summary>Command lines that cannot run end with code 2 and one line on standard error, before
/// anything starts: no trace, no crash.</summary>
public sealed class CommandLineProcessTests : IDisposable
{
    private readonly string _dir = Directory.CreateTempSubdirectory("app-cli-").FullName;

    public void Dispose()
    {
        // A folder that cannot be deleted for an I/O reason is left behind rather than failing the
        // test; other exceptions still surface.
        try { Directory.Delete(_dir, true); } catch (IOException) { }
    }

    public static TheoryData<string, string> BadProfiles => new()
    {
        { "file", "is a file" },
        { "over-long", "cannot be made" },
        { "unmakeable", "cannot be made" },
    };

    [Theory]
    [MemberData(nameof(BadProfiles))]
    public void AnUnusableProfileEndsWithOneLine(string kind, string says)
    {
        // The 300-character name exceeds the 255-byte limit that common Linux file systems put on
        // one path component.
        string profile = kind switch
        {
            "file" => Path.Combine(_dir, "a-file"),
            "over-long" => Path.Combine(_dir, new string('p', 300)),
            // No one can make a folder here, root included.
            _ => "/proc/gleam-bench-profile/inner",
        };
        // Only this case needs something on disk; the other two paths fail by themselves.
        if (kind == "file") File.WriteAllText(profile, "not a folder");
        using var game = AppProcess.Run("--headless", "--frames", "5", "--profile", profile);
        Assert.Equal(2, game.Wait());
        var line = Assert.Single(game.ErrorLines);
        Assert.StartsWith("gleam-bench: option '--profile':", line);
        Assert.Contains(says, line);
    }

    [Fact]
    public void AnUnknownSceneEndsWithOneLineNamingTheScenes()
    {
        // The profile folder is usable here, so the scene is the only bad option.
        using var game = AppProcess.Run("--headless", "--frames", "5", "--profile", _dir, "--scene", "nowhere");
        Assert.Equal(2, game.Wait());
        var line = Assert.Single(game.ErrorLines);
        Assert.Contains("'--scene'", line);
        Assert.Contains("'nowhere'", line);
        Assert.Contains("gallery", line);
    }

    public static TheoryData<string?, string?> NoDisplays => new()
    {
        { null, null },
        { ":4242", null },
        { null, "wayland-gleam-bench-none" },
    };

    [Theory]
    [MemberData(nameof(NoDisplays))]
    public void AWindowWithoutADisplayEndsWithOneLineThatTellsWhatToDo(string? display, string? wayland)
    {
        // Wayland clients look up a socket name under XDG_RUNTIME_DIR, so pointing it at the
        // test's own folder hides a real compositor's socket, including the default one tried when
        // WAYLAND_DISPLAY is unset.
        var environment = new Dictionary<string, string?>
        {
            ["DISPLAY"] = display,
            ["WAYLAND_DISPLAY"] = wayland,
            ["XDG_RUNTIME_DIR"] = _dir,
        };
        // Without --headless the game has to open a window, which is what makes the display
        // matter.
        using var game = new AppProcess(["--frames", "5", "--profile", _dir], environment);
        Assert.Equal(2, game.Wait());
        var line = Assert.Single(game.ErrorLines);
        Assert.Contains("--headless", line);
        Assert.Contains("virtual display", line);
    }
}
