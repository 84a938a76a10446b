using System.Diagnostics;
using System.Text;

namespace App.Tests;

/// <summary>The built game run as a process of its own, with what it printed and how it ended.</summary>
internal sealed class AppProcess : IDisposable
{
    /// <summary>The build beside the tests, or the one GLEAM_BENCH_PROGRAM names (to run these
    /// tests against another build).</summary>
    public static readonly string Program =
        Environment.GetEnvironmentVariable("GLEAM_BENCH_PROGRAM") is { Length: > 0 } other ? other : Path.Combine(AppContext.BaseDirectory, "gleam-bench.dll");

    private readonly Process _process;
    private readonly StringBuilder _out = new(), _err = new();

    /// <param name="environment">Variables to set (a null value removes one).</param>
    /// <param name="asUser">Runs the game as this user id (root only), for files whose mode keeps that user out.</param>
    public AppProcess(IEnumerable<string> args, IReadOnlyDictionary<string, string?>? environment = null, int? asUser = null)
    {
        var psi = new ProcessStartInfo(asUser == null ? "dotnet" : "setpriv")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
            WorkingDirectory = Path.GetDirectoryName(Program)!,
        };
        if (asUser is { } uid)
        {
            foreach (var a in new[] { $"--reuid={uid}", $"--regid={uid}", "--clear-groups", "dotnet" }) psi.ArgumentList.Add(a);
            psi.Environment["HOME"] = Path.GetTempPath();
            psi.Environment["DOTNET_CLI_HOME"] = Path.GetTempPath();
        }
        psi.ArgumentList.Add(Program);
        foreach (var a in args) psi.ArgumentList.Add(a);
        if (environment != null)
            foreach (var (name, value) in environment)
            {
                if (value == null) psi.Environment.Remove(name);
                else psi.Environment[name] = value;
            }
        _process = new Process { StartInfo = psi };
        _process.OutputDataReceived += (_, e) => { if (e.Data != null) lock (_out) _out.AppendLine(e.Data); };
        _process.ErrorDataReceived += (_, e) => { if (e.Data != null) lock (_err) _err.AppendLine(e.Data); };
        _process.Start();
        _process.BeginOutputReadLine();
        _process.BeginErrorReadLine();
    }

    public static AppProcess Run(params string[] args) => new(args);

    public string Output { get { lock (_out) return _out.ToString(); } }

    public string Error { get { lock (_err) return _err.ToString(); } }

    public string[] ErrorLines => Error.Split('\n', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);

    public bool HasExited => _process.HasExited;

    /// <summary>The exit code, or null when the process had to be killed after <paramref name="seconds"/>.</summary>
    public int? Wait(double seconds = 90)
    {
        if (!_process.WaitForExit(TimeSpan.FromSeconds(seconds)))
        {
            _process.Kill(entireProcessTree: true);
            _process.WaitForExit();
            return null;
        }
        _process.WaitForExit();
        return _process.ExitCode;
    }

    /// <summary>Ends the process at once, as a kill does, keeping what it printed.</summary>
    public void Kill()
    {
        if (!_process.HasExited) _process.Kill(entireProcessTree: true);
        _process.WaitForExit();
    }

    public void Dispose()
    {
        Kill();
        _process.Dispose();
    }
}
