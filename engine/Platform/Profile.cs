namespace Engine.Platform;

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

    /// <summary>Why no file can be made in the profile folder, once <see cref="CheckWritable"/> has
    /// found it so; null while the folder takes new files.</summary>
    public static string? ReadOnlyReason { get; private set; }

    /// <summary>Tries to make (and remove) a file in the folder; returns why it cannot, or null.</summary>
    public static string? CheckWritable()
    {
        string probe = PathOf($".write-check-{Environment.ProcessId}");
        try
        {
            using (new FileStream(probe, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1, FileOptions.DeleteOnClose)) { }
            ReadOnlyReason = null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            ReadOnlyReason = ex.Message;
        }
        return ReadOnlyReason;
    }

    /// <summary>Logs that a file of the profile cannot be written. Once the folder itself is known
    /// to be read-only (one line has said so), the message goes to the log's listeners and file
    /// only, not to standard error again.</summary>
    public static void LogUnwritable(string message)
    {
        if (ReadOnlyReason != null) AppLog.Detail(LogType.Error, message);
        else AppLog.Error(message);
    }

    /// <summary>The folder is taken as writable again.</summary>
    internal static void ResetStatics() => ReadOnlyReason = null;
}
