/*
 * Turns the ad formats held by a source into list rows, a toolbar summary and a details text.
 * Attach starts the source; the inherited Poll then calls MakeRows when the source's version
 * moves, or ShowNoSource when there is none. MakeRows fills the format list and the row texts
 * together, and the row methods and Describe read those copies rather than the source. Rows map to
 * formats by position, so the two lists must stay in the same order.
 */
using System.Globalization;
using System.Text;
using DevConsole.Tools;
using Engine.Core;
using Engine.Platform;
using Engine.UI;
using Engine.UI.Text;

namespace DevConsole.Panels;

/// <summary>The ad formats as the ad manager keeps them: each format's load state, its last fill
/// (network, line item, revenue) and its retries (how many since the last fill, and when the next
/// one goes). A format takes a header row and three detail rows; a tapped row shows the format's
/// whole record below the list.</summary>
public sealed class InGameConsoleAdsPanel : ConsoleVersionedPanel<IConsoleAdsSource>
{
    /// <summary>
    /// Must equal the number of rows MakeRows adds for a format, since RowColor and Describe divide
    /// by it.
    /// </summary>
    internal const int RowsPerFormat = 4;
    internal static readonly Color HeaderColor = new(1f, 0.85f, 0.4f, 1f);
    internal static readonly Color FieldColor = Color.White;

    private readonly List<ConsoleAdFormatState> _formats = new();
    private readonly List<string> _rowTexts = new();
    private Text _summary = null!;

    internal override void Attach(IConsoleAdsSource? source)
    {
        base.Attach(source);
        // A source expects a single Start, so this method must not run twice with the same one.
        source?.Start();
    }

    internal override void BuildToolbar(RectTransform toolbar)
    {
        var top = ConsoleToolWidgets.CreateRow("~AdsSummary", toolbar, 0.5f, 1f);
        _summary = ConsoleToolWidgets.CreateLabel("~AdsSummaryText", top, "", Color.White, TextAnchor.MiddleLeft);
        ConsoleToolWidgets.PlaceInRow(_summary.RectTransform, 0f, 1f);
        var legend = ConsoleToolWidgets.CreateRow("~AdsLegend", toolbar, 0f, 0.5f);
        var cell = Ui.Create("~AdsLegendCell", legend);
        ConsoleToolWidgets.PlaceInRow(cell, 0f, 1f);
        ConsoleToolWidgets.CreateLabel("~AdsLegendText", cell, "revenue in US dollars per impression; times in UTC", ConsoleToolWidgets.DimText, TextAnchor.MiddleLeft)
            .RectTransform.Stretch();
    }

    internal override void ShowNoSource() => _summary.Value = "no ad manager in this application";

    internal override void MakeRows(IConsoleAdsSource source)
    {
        source.CopyFormats(_formats.ClearAnd());
        _rowTexts.Clear();
        int ready = 0;
        foreach (var f in _formats)
        {
            // A prefix test, so a state with more text after "ready" counts too.
            if (f.LoadState.StartsWith("ready", StringComparison.Ordinal)) ready++;
            _rowTexts.Add(f.Format + "  ·  " + f.LoadState);
            _rowTexts.Add("    last fill: " + FillText(f));
            _rowTexts.Add("    line item: " + (f.LineItem ?? "-"));
            _rowTexts.Add("    retries: " + f.RetryCount.ToString(CultureInfo.InvariantCulture) + "  ·  next retry: " + RetryText(f));
        }
        // The time is when the rows were made; it stands still until the source's version moves
        // again.
        _summary.Value = string.Create(CultureInfo.InvariantCulture,
            $"{_formats.Count} formats, {ready} ready · as of {WallClock.UtcNow:HH:mm:ss} UTC");
    }

    /// <summary>
    /// Only unknown or negative revenue needs the word in front: "X  ·  revenue undisclosed", but
    /// "X  ·  $0.0125".
    /// </summary>
    private static string FillText(ConsoleAdFormatState f) =>
        f.Network == null ? "none yet" : f.Network + "  ·  " + (f.Revenue is null or < 0 ? "revenue " : "") + RevenueText(f);

    /// <summary>
    /// Null and negative are separate cases. Other amounts are rounded to at most six decimals, so
    /// 0.0125 gives "$0.0125" and 0.0000004 gives "$0". The precision follows only when it is not
    /// empty.
    /// </summary>
    private static string RevenueText(ConsoleAdFormatState f) => f.Revenue switch
    {
        null => "not known",
        < 0 => "undisclosed",
        { } r => "$" + r.ToString("0.######", CultureInfo.InvariantCulture) + (f.RevenuePrecision is { Length: > 0 } p ? " (" + p + ")" : ""),
    };

    /// <summary>
    /// Prints the time as it is held, without conversion, so the source must supply UTC.
    /// </summary>
    private static string RetryText(ConsoleAdFormatState f) =>
        f.NextRetry is { } t ? t.ToString("HH:mm:ss", CultureInfo.InvariantCulture) + " UTC" : "-";

    public override int RowCount => _rowTexts.Count;

    public override string RowText(int index) => _rowTexts[index];

    public override Color RowColor(int index) => index % RowsPerFormat == 0 ? HeaderColor : FieldColor;

    internal override string Describe(int index)
    {
        // Integer division finds the format from its header or detail rows: row 6 gives 6 / 4 = 1,
        // the second format.
        var f = _formats[index / RowsPerFormat];
        var text = new StringBuilder();
        text.Append("<b>").Append(f.Format).Append("</b>\n");
        text.Append("<size=32>load state: ").Append(f.LoadState).Append('\n');
        text.Append("network: ").Append(f.Network ?? "-").Append('\n');
        text.Append("line item: ").Append(f.LineItem ?? "-").Append('\n');
        text.Append("revenue: ").Append(RevenueText(f)).Append('\n');
        text.Append("retries since the last fill: ").Append(f.RetryCount.ToString(CultureInfo.InvariantCulture)).Append('\n');
        text.Append("next retry: ").Append(f.NextRetry is { } t ? t.ToString("yyyy-MM-dd HH:mm:ss", CultureInfo.InvariantCulture) + " UTC" : "none waiting").Append("</size>");
        return text.ToString();
    }
}
