/*
 * Turns three JSON texts into lists of levels, colours and skins, price arrays and coin colours.
 * Load fetches the texts and hands them to Parse, which runs one reader per text through Read, all
 * filling the same new instance. Failure is contained at two levels: text that cannot be parsed
 * costs its whole section, while a bad entry costs just itself. Prices differ, as a bad one
 * becomes 0 and keeps its place. The readers do not depend on each other, so their order is free.
 */
using System.Text.Json;

namespace Game.Data;

/// <summary>The authored game content read from content/game: levels, colours, skins and prices.
/// A damaged file or entry is logged and skipped; the game keeps what could be read.</summary>
public sealed class GameContent
{
    public const string LevelsPath = "game/levels.json";
    public const string ColorsPath = "game/colors.json";
    public const string SkinsPath = "game/skins.json";

    public List<LevelData> Levels { get; } = new();
    public List<ColorEntry> Colors { get; } = new();
    public List<TableSkinEntry> TableSkins { get; } = new();
    public List<FillerSkinEntry> FillerSkins { get; } = new();
    /// <summary>
    /// Stays empty when the skins text is missing or unparsable; ReadSkins otherwise replaces the
    /// whole array.
    /// </summary>
    public int[] TableSkinPrices { get; private set; } = Array.Empty<int>();
    public int[] FillerSkinPrices { get; private set; } = Array.Empty<int>();
    /// <summary>
    /// These six colours are fallbacks: each stays in force until ReadSkins parses a value for it.
    /// </summary>
    public Color NormalCoinColor { get; private set; } = Color.Hex("#7ccf6b");
    public Color NormalCoinColorShadow { get; private set; } = Color.Hex("#4f9a44");
    public Color DeathCoinColor { get; private set; } = Color.Hex("#c9c3cf");
    public Color DeathCoinColorShadow { get; private set; } = Color.Hex("#938c9a");
    public Color EarnCoinColor { get; private set; } = Color.Hex("#f5b944");
    public Color EarnCoinColorShadow { get; private set; } = Color.Hex("#c48a1f");

    /// <summary>Reads the shipped content.</summary>
    public static GameContent Load() => Parse(Content.LoadText(LevelsPath), Content.LoadText(ColorsPath), Content.LoadText(SkinsPath));

    /// <summary>
    /// A null text counts as a missing file: it is logged, its section keeps the defaults and the
    /// other two are still read.
    /// </summary>
    public static GameContent Parse(string? levels, string? colors, string? skins)
    {
        var content = new GameContent();
        Read(levels, LevelsPath, content.ReadLevels);
        Read(colors, ColorsPath, content.ReadColors);
        Read(skins, SkinsPath, content.ReadSkins);
        return content;
    }

    private static void Read(string? text, string path, Action<JsonElement> read)
    {
        if (text == null)
        {
            AppLog.Error($"GameContent: {path} is missing.");
            return;
        }
        try
        {
            // The document is disposed as soon as the reader returns, so readers must copy values
            // out and never keep a JsonElement.
            using var doc = JsonDocument.Parse(text, new JsonDocumentOptions { AllowTrailingCommas = true, CommentHandling = JsonCommentHandling.Skip });
            read(doc.RootElement);
        }
        catch (JsonException ex)
        {
            // Catches parse failures only; exceptions from odd values inside valid JSON have to be
            // handled by the readers themselves.
            AppLog.Error($"GameContent: {path} is not valid JSON ({ex.Message}).");
        }
    }

    private void ReadLevels(JsonElement root)
    {
        foreach (var e in Items(root, "levels"))
        {
            // GetProperty throws on a missing name, and the getters throw on a wrong type or a
            // number that does not fit, such as 1.5. Add runs only once the whole object is built,
            // so a failed entry leaves nothing behind. Both counts are raised to at least 1: an
            // authored 0 becomes 1.
            try
            {
                Levels.Add(new LevelData
                {
                    LevelIndex = e.GetProperty("levelIndex").GetInt32(),
                    Piece = e.GetProperty("piece").GetString() ?? "",
                    LevelCompleteValue = Math.Max(1, e.GetProperty("levelCompleteValue").GetInt32()),
                    BrokenPieceCount = Math.Max(1, e.GetProperty("brokenPieceCount").GetInt32()),
                    ColorIndex = e.GetProperty("colorIndex").GetInt32(),
                    ThemeIndex = e.GetProperty("themeIndex").GetInt32(),
                });
            }
            catch (Exception ex) when (ex is KeyNotFoundException or InvalidOperationException or FormatException)
            {
                AppLog.Error($"GameContent: level entry {e.GetRawText()} is incomplete and is skipped ({ex.Message}).");
            }
        }
    }

    private void ReadColors(JsonElement root)
    {
        foreach (var e in Items(root, "colors"))
        {
            // All three colours are required, but a missing name is accepted and stored as an
            // empty string.
            if (TryColor(e, "color", out var c) && TryColor(e, "emission", out var em) && TryColor(e, "shine", out var sh))
                Colors.Add(new ColorEntry(Text(e, "name"), c, em, sh));
            else
                AppLog.Error($"GameContent: colour entry {e.GetRawText()} is incomplete and is skipped.");
        }
    }

    private void ReadSkins(JsonElement root)
    {
        foreach (var e in Items(root, "tableSkins"))
        {
            // The tag and three colours are required; name and environment may be empty. A skipped
            // entry closes the gap: if the second of three is bad, the third lands at position 1.
            if (Text(e, "tag").Length > 0 && TryColor(e, "table", out var t) && TryColor(e, "jewelryTable", out var jt) && TryColor(e, "jewelryTableBG", out var bg))
                TableSkins.Add(new TableSkinEntry(Text(e, "tag"), Text(e, "name"), t, jt, bg, Text(e, "environment")));
            else
                AppLog.Error($"GameContent: table skin {e.GetRawText()} is incomplete and is skipped.");
        }
        foreach (var e in Items(root, "fillerSkins"))
        {
            if (Text(e, "tag").Length > 0 && TryColor(e, "body", out var b) && TryColor(e, "accent", out var a))
                FillerSkins.Add(new FillerSkinEntry(Text(e, "tag"), Text(e, "name"), b, a));
            else
                AppLog.Error($"GameContent: filler skin {e.GetRawText()} is incomplete and is skipped.");
        }
        TableSkinPrices = Prices(root, "tableSkinPrices");
        FillerSkinPrices = Prices(root, "fillerSkinPrices");
        // TryColor writes to a local first, so a missing or unreadable colour leaves the default
        // untouched, and nothing is logged.
        if (TryColor(root, "normalCoinColor", out var c1)) NormalCoinColor = c1;
        if (TryColor(root, "normalCoinColorShadow", out var c2)) NormalCoinColorShadow = c2;
        if (TryColor(root, "deathCoinColor", out var c3)) DeathCoinColor = c3;
        if (TryColor(root, "deathCoinColorShadow", out var c4)) DeathCoinColorShadow = c4;
        if (TryColor(root, "earnCoinColor", out var c5)) EarnCoinColor = c5;
        if (TryColor(root, "earnCoinColorShadow", out var c6)) EarnCoinColorShadow = c6;
    }

    /// <summary>
    /// The kind is checked first because TryGetProperty throws on anything but an object. A missing
    /// or mistyped array yields no items and no log entry, just like an empty one.
    /// </summary>
    private static IEnumerable<JsonElement> Items(JsonElement root, string name) =>
        root.ValueKind == JsonValueKind.Object && root.TryGetProperty(name, out var a) && a.ValueKind == JsonValueKind.Array
            ? a.EnumerateArray().ToList()
            : Enumerable.Empty<JsonElement>();

    /// <summary>
    /// Folds a missing name, a non-string value and a non-object element into an empty string, so
    /// callers need only test the length.
    /// </summary>
    private static string Text(JsonElement e, string name) =>
        e.ValueKind == JsonValueKind.Object && e.TryGetProperty(name, out var v) && v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";

    private static bool TryColor(JsonElement e, string name, out Color color)
    {
        color = default;
        return Color.TryParseHex(Text(e, name), out color);
    }

    /// <summary>
    /// Keeps one result per authored item so that positions hold: [100, -5, 2.5, 300] gives [100,
    /// 0, 0, 300]. Dropping bad items would move 300 to position 1 and charge it for the wrong
    /// unlock.
    /// </summary>
    private static int[] Prices(JsonElement root, string name)
    {
        var list = new List<int>();
        foreach (var e in Items(root, name))
        {
            // The kind test must come first, since TryGetInt32 throws on a non-number instead of
            // returning false.
            if (e.ValueKind == JsonValueKind.Number && e.TryGetInt32(out int v) && v >= 0)
            {
                list.Add(v);
                continue;
            }
            AppLog.Error($"GameContent: price {e.GetRawText()} in {name} is not a whole number of coins; 0 is used.");
            list.Add(0);
        }
        return list.ToArray();
    }
}
