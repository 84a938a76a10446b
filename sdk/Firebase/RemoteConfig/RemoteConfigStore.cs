/*
 * Holds the activated and fetched values in memory and mirrors them to one JSON file. The
 * constructor loads the file; after that the owner changes the properties and must call Save,
 * since setting a property writes nothing. Save writes all three properties together, so related
 * changes belong before a single call. There is no lock here: FirebaseRemoteConfig changes and
 * saves the store under its own lock.
 */
using System.Globalization;
using System.Text.Json;
using Engine.Platform;

namespace Sdk.Firebase.RemoteConfig;

/// <summary>The values kept between runs: those activated (the next run's starting values) and
/// those fetched but not yet activated, with the time of the fetch. One JSON file, replaced whole
/// at every change; a damaged file is moved aside with an error in the log.</summary>
internal sealed class RemoteConfigStore
{
    private readonly string _path;

    public RemoteConfigStore(string path)
    {
        _path = path;
        Load();
    }

    public Dictionary<string, string> Activated { get; set; } = new(StringComparer.Ordinal);

    public Dictionary<string, string>? Fetched { get; set; }

    public DateTime? FetchTime { get; set; }

    private sealed class Document
    {
        public Dictionary<string, string>? Activated { get; set; }
        public Dictionary<string, string>? Fetched { get; set; }
        /// <summary>
        /// Kept as text so that an unreadable date costs only the fetch time; as a DateTime it
        /// would fail the whole document and lose the values too.
        /// </summary>
        public string? FetchTime { get; set; }
    }

    private void Load()
    {
        // No file is the normal state of a first run, so the initial empty values stand and
        // nothing is logged.
        if (!File.Exists(_path)) return;
        try
        {
            // A file holding just the JSON word null deserializes to null; throwing here sends it
            // down the same path as damaged JSON.
            var doc = JsonSerializer.Deserialize<Document>(File.ReadAllText(_path)) ?? throw new JsonException("empty document");
            Activated = new Dictionary<string, string>(doc.Activated ?? new(), StringComparer.Ordinal);
            Fetched = doc.Fetched == null ? null : new Dictionary<string, string>(doc.Fetched, StringComparer.Ordinal);
            if (doc.FetchTime != null)
            {
                // Yields a UTC time, which FetchAsync needs when it subtracts it from
                // WallClock.UtcNow to judge the age of the cache.
                if (DateTime.TryParse(doc.FetchTime, CultureInfo.InvariantCulture, DateTimeStyles.AdjustToUniversal | DateTimeStyles.AssumeUniversal, out var time))
                    FetchTime = time;
                else
                    AppLog.Error($"[Firebase] The stored fetch time '{doc.FetchTime}' is not a date; the next fetch goes to the source.");
            }
        }
        catch (Exception ex) when (ex is JsonException or IOException or UnauthorizedAccessException or NotSupportedException)
        {
            string aside = _path + ".damaged-" + WallClock.UtcNow.ToString("yyyyMMddHHmmss", CultureInfo.InvariantCulture);
            AppLog.Error($"[Firebase] The stored remote configuration '{_path}' cannot be read ({ex.Message}); it is moved to '{aside}' and the run starts without activated values.");
            try { File.Move(_path, aside, overwrite: true); }
            catch (Exception moveEx) when (moveEx is IOException or UnauthorizedAccessException) { AppLog.Error($"[Firebase] Cannot move '{_path}' aside: {moveEx.Message}"); }
            Activated = new Dictionary<string, string>(StringComparer.Ordinal);
            Fetched = null;
            FetchTime = null;
        }
    }

    public void Save()
    {
        var doc = new Document
        {
            Activated = Activated,
            Fetched = Fetched,
            FetchTime = FetchTime?.ToString("O", CultureInfo.InvariantCulture),
        };
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(_path)!);
            string temp = _path + ".tmp";
            // The text goes to a temporary file first and then replaces the real one, so a write
            // that breaks off halfway leaves the previous store intact.
            File.WriteAllText(temp, JsonSerializer.Serialize(doc));
            File.Move(temp, _path, overwrite: true);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            // A failed save is logged and not thrown: the values in memory stay in use for this
            // run, and the fetch or activation that called Save still succeeds.
            AppLog.Error($"[Firebase] Cannot keep the remote configuration in '{_path}': {ex.Message}");
        }
    }
}
