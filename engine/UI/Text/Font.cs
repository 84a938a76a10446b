using System.Diagnostics;
using Engine.Platform;

namespace Engine.UI.Text;

/// <summary>A font family: its regular, bold, italic and bold-italic faces, found on the
/// system through fontconfig. Missing styles fall back to the regular face (italic is then
/// slanted when drawn, bold stays regular).</summary>
public sealed class Font
{
    private static readonly Dictionary<string, Font> s_byName = new(StringComparer.OrdinalIgnoreCase);
    private static readonly object s_lock = new();
    private static Font? s_game;
    private static Task<Font>? s_gameLookup;

    private readonly FontFace[] _faces;

    private Font(string name, FontFace regular, FontFace bold, FontFace italic, FontFace boldItalic)
    {
        Name = name;
        _faces = new[] { regular, bold, italic, boldItalic };
    }

    /// <summary>The name it was asked for.</summary>
    public string Name { get; }

    public FontFace Regular => _faces[0];

    public FontFace Face(bool bold, bool italic) => _faces[(bold ? 1 : 0) + (italic ? 2 : 0)];

    private static readonly string[] GameFamilies = { "Quicksand", "Comfortaa", "DejaVu Sans" };

    /// <summary>The game's rounded sans: Quicksand, else Comfortaa, else DejaVu Sans, else the built-in font.</summary>
    public static Font Game
    {
        get
        {
            Task<Font>? lookup;
            lock (s_lock)
            {
                if (s_game != null) return s_game;
                lookup = s_gameLookup;
                if (lookup == null) return s_game = FindFirst("game", GameFamilies);
            }
            // Started ahead by PrepareGame: its answer is taken once it is there.
            var found = lookup.GetAwaiter().GetResult();
            lock (s_lock) return s_game ??= found;
        }
    }

    /// <summary>Starts looking up the game's font and reading its faces on a worker thread, so
    /// that the first text drawn finds it ready. Looking it up takes fontconfig's tools a few
    /// tens of milliseconds a face; a program calls this early, before it opens its window.</summary>
    public static void PrepareGame()
    {
        lock (s_lock)
        {
            if (s_game != null || s_gameLookup != null) return;
            s_gameLookup = Task.Run(() => FindFirst("game", GameFamilies));
        }
    }

    /// <summary>A font by family or file name ("Arial.ttf" asks for the family Arial, which
    /// fontconfig maps to a metric-compatible face or the system's default sans).</summary>
    public static Font Get(string name)
    {
        lock (s_lock)
        {
            if (s_byName.TryGetValue(name, out var f)) return f;
            string family = Path.GetExtension(name) is ".ttf" or ".otf" or ".TTF" or ".OTF" ? Path.GetFileNameWithoutExtension(name) : name;
            var regular = Match(family, "Regular") ?? Match("DejaVu Sans", "Regular");
            f = regular == null ? BuiltInFont(name) : Assemble(name, regular.Value.Family, regular.Value.File);
            s_byName[name] = f;
            return f;
        }
    }

    internal static Font FindFirst(string name, string[] families)
    {
        foreach (var family in families)
        {
            var m = Match(family, "Regular");
            if (m != null && m.Value.Family.Contains(family, StringComparison.OrdinalIgnoreCase))
            {
                if (family != families[0])
                    AppLog.Warning($"The font {families[0]} was not found; {m.Value.Family} is used instead ({m.Value.File}).");
                return Assemble(name, m.Value.Family, m.Value.File);
            }
        }
        AppLog.Warning($"The font {families[0]} was not found, nor {string.Join(" nor ", families.Skip(1))}; the built-in font is used.");
        return BuiltInFont(name);
    }

    private static Font Assemble(string name, string family, string regularFile)
    {
        // The three other styles are looked up and read side by side: each asks fontconfig's tools.
        var bold = Task.Run(() => StyleFace(family, "Bold", regularFile));
        var italic = Task.Run(() => StyleFace(family, "Italic", regularFile));
        var boldItalic = Task.Run(() => StyleFace(family, "Bold Italic", regularFile));
        var regular = LoadFace(regularFile, family, "Regular") ?? FontFace.BuiltIn;
        FontFace boldFace = bold.GetAwaiter().GetResult() ?? regular;
        return new Font(name, regular, boldFace, italic.GetAwaiter().GetResult() ?? regular, boldItalic.GetAwaiter().GetResult() ?? boldFace);
    }

    private static FontFace? StyleFace(string family, string style, string regularFile)
    {
        var m = Match(family, style);
        if (m == null || m.Value.File == regularFile || !m.Value.Family.Contains(family, StringComparison.OrdinalIgnoreCase)) return null;
        bool wantsItalic = style.Contains("Italic", StringComparison.Ordinal);
        bool isItalic = m.Value.Style.Contains("Italic", StringComparison.OrdinalIgnoreCase) || m.Value.Style.Contains("Oblique", StringComparison.OrdinalIgnoreCase);
        bool wantsBold = style.Contains("Bold", StringComparison.Ordinal);
        bool isBold = m.Value.Style.Contains("Bold", StringComparison.OrdinalIgnoreCase);
        if (wantsItalic != isItalic || wantsBold != isBold) return null;
        return LoadFace(m.Value.File, m.Value.Family, m.Value.Style);
    }

    private static FontFace? LoadFace(string file, string family, string style)
    {
        try { return FontFace.Load(file, family, style); }
        catch (Exception ex) when (ex is IOException or InvalidDataException or UnauthorizedAccessException or ArgumentOutOfRangeException or IndexOutOfRangeException)
        {
            AppLog.Warning($"The font '{file}' could not be read ({ex.Message}).");
            return null;
        }
    }

    private static Font BuiltInFont(string name) => new(name, FontFace.BuiltIn, FontFace.BuiltIn, FontFace.BuiltIn, FontFace.BuiltIn);

    // Where the usual packages put the fallback faces, for systems without fontconfig's tools.
    private static readonly (string Family, string Style, string File)[] KnownFiles =
    {
        ("DejaVu Sans", "Regular", "/usr/share/fonts/truetype/dejavu/DejaVuSans.ttf"),
        ("DejaVu Sans", "Bold", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Bold.ttf"),
        ("DejaVu Sans", "Italic", "/usr/share/fonts/truetype/dejavu/DejaVuSans-Oblique.ttf"),
        ("DejaVu Sans", "Bold Italic", "/usr/share/fonts/truetype/dejavu/DejaVuSans-BoldOblique.ttf"),
        ("Quicksand", "Regular", "/usr/share/fonts/truetype/quicksand/Quicksand-Regular.ttf"),
        ("Quicksand", "Bold", "/usr/share/fonts/truetype/quicksand/Quicksand-Bold.ttf"),
    };

    /// <summary>Asks fontconfig for the best file of a family and style.</summary>
    private static (string File, string Family, string Style)? Match(string family, string style) =>
        FontConfigMatch(family, style) ?? KnownFile(family, style);

    private static (string File, string Family, string Style)? KnownFile(string family, string style)
    {
        foreach (var (f, s, file) in KnownFiles)
            if (f.Equals(family, StringComparison.OrdinalIgnoreCase) && s == style && File.Exists(file)) return (file, f, s);
        return null;
    }

    private static (string File, string Family, string Style)? FontConfigMatch(string family, string style)
    {
        try
        {
            var psi = new ProcessStartInfo("fc-match")
            {
                RedirectStandardOutput = true,
                RedirectStandardError = true,
                UseShellExecute = false,
            };
            psi.ArgumentList.Add("-f");
            psi.ArgumentList.Add("%{file}\n%{family[0]}\n%{style[0]}\n");
            psi.ArgumentList.Add($"{family}:style={style}");
            using var p = Process.Start(psi);
            if (p == null) return null;
            string output = p.StandardOutput.ReadToEnd();
            p.WaitForExit(5000);
            var lines = output.Split('\n');
            if (lines.Length < 3 || lines[0].Length == 0 || !File.Exists(lines[0])) return null;
            string ext = Path.GetExtension(lines[0]).ToLowerInvariant();
            if (ext is not (".ttf" or ".otf")) return null;
            return (lines[0], lines[1], lines[2]);
        }
        catch (Exception ex) when (ex is System.ComponentModel.Win32Exception or IOException or InvalidOperationException)
        {
            return null;
        }
    }

    public override string ToString() => $"{Name} ({Regular})";
}
