/*
 * Prints the events recorded in a profile's database and returns the process exit code. Run reads
 * the options, works out the database path, fetches the records through EventReader and writes
 * each one as a line built by Format. Records go to output and complaints to error, so the listing
 * can be piped on its own. The code is 0 for a listing, the help or an empty result, 1 when SQLite
 * reports an error, and 2 for a bad option, by way of Fail.
 */
using System.Globalization;
using System.Text;
using Engine.Platform;
using Sdk.EventStore;

namespace App.Commands;

/// <summary>`events [--profile DIR] [--service NAME] [--last N]`: lists what the stand-in services
/// received, newest last, one record a line with its time, service, kind, name and parameters.</summary>
internal static class EventsCommand
{
    public const string Name = "events";

    /// <summary>
    /// The names --service accepts, compared exactly; the usage and error texts are built from this
    /// list too.
    /// </summary>
    private static readonly string[] Services = ["gameanalytics", "firebase", "facebook", "attribution"];

    public static int Run(IReadOnlyList<string> args, TextWriter output, TextWriter error)
    {
        string? profile = null, service = null;
        int? last = null;
        for (int i = 0; i < args.Count; i++)
        {
            var (arg, inlineValue) = AppOptions.SplitInlineValue(args[i]);
            // Help ends the run at once: options before it have already been checked, and those
            // after it are not looked at.
            if (arg is "--help" or "-h")
            {
                output.WriteLine("usage: gleam-bench events [--profile DIR] [--service " + string.Join('|', Services) + "] [--last N]");
                return 0;
            }
            if (arg is not ("--profile" or "--service" or "--last"))
                return Fail(error, $"unknown option '{arg}' (options: --profile DIR, --service NAME, --last N)");
            // A missing value becomes empty text, so the next line refuses "--last" at the end and
            // "--last=" alike.
            string value = inlineValue ?? (i + 1 < args.Count ? args[++i] : "");
            if (value.Length == 0) return Fail(error, $"option '{arg}' needs a value");
            switch (arg)
            {
                case "--profile":
                    profile = value;
                    break;
                case "--service":
                    if (Array.IndexOf(Services, value) < 0)
                        return Fail(error, $"no service '{value}'; there are: {string.Join(", ", Services)}");
                    service = value;
                    break;
                // Only --last can arrive here, because other names were turned away before the
                // switch.
                default:
                    if (!int.TryParse(value, NumberStyles.Integer, CultureInfo.InvariantCulture, out int n) || n <= 0)
                        return Fail(error, $"option '--last' needs a whole number above 0, not '{value}'");
                    last = n;
                    break;
            }
        }

        // A relative --profile is resolved against the current directory, so messages show the
        // full path.
        string path = Path.Combine(profile != null ? Path.GetFullPath(profile) : Profile.DefaultDirectory(), EventDatabase.FileName);
        IReadOnlyList<RecordedEvent> events;
        try
        {
            events = EventReader.Read(path, service, last);
        }
        catch (Microsoft.Data.Sqlite.SqliteException ex)
        {
            error.WriteLine($"gleam-bench events: cannot read '{path}': {ex.Message}");
            return 1;
        }
        if (events.Count == 0)
        {
            error.WriteLine($"gleam-bench events: no events in '{path}'");
            return 0;
        }
        foreach (var e in events) output.WriteLine(Format(e));
        return 0;
    }

    public static string Format(RecordedEvent e)
    {
        var line = new StringBuilder(96);
        // Padding to 13 fits "gameanalytics", the longest service name, and keeps the columns
        // aligned.
        line.Append(e.Time.ToString("yyyy-MM-dd HH:mm:ss.fff", CultureInfo.InvariantCulture))
            .Append(' ').Append(e.Service.PadRight(13))
            .Append(' ').Append(RecordedEvent.KindName(e.Kind).PadRight(13))
            .Append(' ').Append(e.Name);
        foreach (var p in e.Parameters) line.Append(' ').Append(p.ToString());
        return line.ToString();
    }

    private static int Fail(TextWriter error, string message)
    {
        error.WriteLine($"gleam-bench events: {message}");
        return 2;
    }
}
