namespace Engine;

/// <summary>Where the player's files live: $XDG_DATA_HOME/gleam-bench, else
/// ~/.local/share/gleam-bench, unless the command line names another folder.</summary>
public static class Profile
{
    private static string? s_directory;

    public static string Directory
    {
        get => s_directory ??= DefaultDirectory();
        set => s_directory = Path.GetFullPath(value);
    }

    public static string DefaultDirectory()
    {
        string? xdg = Environment.GetEnvironmentVariable("XDG_DATA_HOME");
        string root = !string.IsNullOrEmpty(xdg) && Path.IsPathRooted(xdg)
            ? xdg
            : Path.Combine(Environment.GetFolderPath(Environment.SpecialFolder.UserProfile), ".local", "share");
        return Path.Combine(root, "gleam-bench");
    }

    public static string PathOf(string fileName) => Path.Combine(Directory, fileName);

    public static void Ensure() => System.IO.Directory.CreateDirectory(Directory);
}
