namespace Engine.Platform;

/// <summary>The shipped content folder and text resources by path inside it.</summary>
public static class Content
{
    private static string? s_root;

    /// <summary>The content folder: beside the program, else the nearest 'content' folder above it.</summary>
    public static string Root
    {
        get => s_root ??= FindRoot();
        set => s_root = Path.GetFullPath(value);
    }

    private static string FindRoot()
    {
        string beside = Path.Combine(AppContext.BaseDirectory, "content");
        if (System.IO.Directory.Exists(beside)) return beside;
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir != null; dir = dir.Parent)
        {
            string candidate = Path.Combine(dir.FullName, "content");
            if (System.IO.Directory.Exists(candidate) && File.Exists(Path.Combine(dir.FullName, "GleamBench.slnx")))
                return candidate;
        }
        return beside;
    }

    /// <summary>The full path of a resource, or null when the path would leave the content folder.</summary>
    public static string? Resolve(string relativePath)
    {
        if (string.IsNullOrEmpty(relativePath) || Path.IsPathRooted(relativePath)) return null;
        string root = Path.GetFullPath(Root);
        string full = Path.GetFullPath(Path.Combine(root, relativePath));
        string prefix = root.EndsWith(Path.DirectorySeparatorChar) ? root : root + Path.DirectorySeparatorChar;
        return full.StartsWith(prefix, StringComparison.Ordinal) ? full : null;
    }

    /// <summary>A text resource by path, tried as given and with ".json", ".txt" and ".html"
    /// endings; null when there is none.</summary>
    public static string? LoadText(string path)
    {
        foreach (var candidate in new[] { path, path + ".json", path + ".txt", path + ".html" })
        {
            string? full = Resolve(candidate);
            if (full != null && File.Exists(full)) return File.ReadAllText(full);
        }
        return null;
    }

    private static readonly System.Text.Json.JsonSerializerOptions JsonOptions = new()
    {
        PropertyNameCaseInsensitive = true,
        ReadCommentHandling = System.Text.Json.JsonCommentHandling.Skip,
        AllowTrailingCommas = true,
    };

    /// <summary>A JSON resource read into <typeparamref name="T"/>; a missing or broken resource
    /// gives one log line naming it (an error, or a warning where defaults are expected) and the
    /// type's defaults.</summary>
    public static T LoadJson<T>(string path, string kind = "Resource", bool missingIsError = true) where T : class, new()
    {
        string? text = LoadText(path);
        if (text == null)
        {
            string message = $"{kind} '{path}' is missing; using defaults.";
            if (missingIsError) AppLog.Error(message);
            else AppLog.Warning(message);
            return new T();
        }
        try
        {
            return System.Text.Json.JsonSerializer.Deserialize<T>(text, JsonOptions) ?? new T();
        }
        catch (System.Text.Json.JsonException ex)
        {
            AppLog.Error($"{kind} '{path}' is not valid ({ex.Message}); using defaults.");
            return new T();
        }
    }
}
