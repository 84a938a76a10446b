using System.Text.Json;
using Engine.Platform;

namespace DevConsole.Config;

/// <summary>The console's shipped configuration: digests of the advertising identifiers of the
/// devices that may see the console.</summary>
public sealed class InGameConsoleConfigObject
{
    private const string HashedIdsMember = "_hashedIDFAs";

    private readonly List<string> _hashedIDFAs = new();

    public IReadOnlyList<string> AllowedUserAdIds => _hashedIDFAs;

    /// <summary>Reads a configuration from its JSON text. Members of other names are ignored; a
    /// text that is not such an object, or entries that are not strings, are logged and left out.</summary>
    public static InGameConsoleConfigObject Deserialize(string json)
    {
        var config = new InGameConsoleConfigObject();
        JsonDocument document;
        try
        {
            document = JsonDocument.Parse(json, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
        }
        catch (JsonException ex)
        {
            AppLog.Error($"InGameConsole: the configuration is not valid JSON ({ex.Message}); no device is allowed.");
            return config;
        }
        using (document)
        {
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
            {
                AppLog.Error("InGameConsole: the configuration is not a JSON object; no device is allowed.");
                return config;
            }
            if (!root.TryGetProperty(HashedIdsMember, out var ids)) return config;
            if (ids.ValueKind != JsonValueKind.Array)
            {
                AppLog.Error($"InGameConsole: '{HashedIdsMember}' of the configuration is not an array; no device is allowed.");
                return config;
            }
            foreach (var id in ids.EnumerateArray())
            {
                if (id.ValueKind == JsonValueKind.String) config._hashedIDFAs.Add(id.GetString()!);
                else AppLog.Error($"InGameConsole: an entry of '{HashedIdsMember}' is not a string and is left out.");
            }
        }
        return config;
    }
}
