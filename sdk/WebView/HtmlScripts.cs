/*
 * Finds script elements by regular expression, without building a document tree: Extract matches
 * each element, then searches its attribute text for a type, which may rule it out, and a src.
 */
using System.Text.RegularExpressions;

namespace Sdk.WebView;

/// <summary>The scripts of an HTML page, in document order: inline bodies and the addresses of
/// external ones (which the web view does not fetch).</summary>
public static partial class HtmlScripts
{
    /// <summary>
    /// The lazy body may span lines and stops at the first closing tag, even one inside a
    /// JavaScript string.
    /// </summary>
    [GeneratedRegex(@"<script\b(?<attrs>[^>]*)>(?<body>.*?)</script\s*>", RegexOptions.IgnoreCase | RegexOptions.Singleline)]
    private static partial Regex ScriptTag();

    [GeneratedRegex(@"\bsrc\s*=\s*(?:""(?<v>[^""]*)""|'(?<v>[^']*)'|(?<v>[^\s>]+))", RegexOptions.IgnoreCase)]
    private static partial Regex SrcAttribute();

    [GeneratedRegex(@"\btype\s*=\s*(?:""(?<v>[^""]*)""|'(?<v>[^']*)'|(?<v>[^\s>]+))", RegexOptions.IgnoreCase)]
    private static partial Regex TypeAttribute();

    /// <summary>
    /// Source is null for an inline script; when it is set, Body is empty even if the element held
    /// text.
    /// </summary>
    public readonly record struct Script(string? Source, string Body);

    public static List<Script> Extract(string html)
    {
        var scripts = new List<Script>();
        foreach (Match m in ScriptTag().Matches(html))
        {
            string attrs = m.Groups["attrs"].Value;
            var type = TypeAttribute().Match(attrs);
            if (type.Success && !IsJavaScript(type.Groups["v"].Value)) continue;
            var src = SrcAttribute().Match(attrs);
            scripts.Add(new Script(src.Success ? src.Groups["v"].Value : null, src.Success ? "" : m.Groups["body"].Value));
        }
        return scripts;
    }

    /// <summary>
    /// An empty type counts as JavaScript, and the substring test admits text/javascript;
    /// charset=utf-8, while application/json is refused.
    /// </summary>
    private static bool IsJavaScript(string type) =>
        type.Length == 0 || type.Contains("javascript", StringComparison.OrdinalIgnoreCase) || type.Equals("module", StringComparison.OrdinalIgnoreCase);
}
