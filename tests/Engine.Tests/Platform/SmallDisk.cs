using System.Diagnostics;

namespace Engine.Tests.Platform;

/// <summary>A tiny file system of its own (a tmpfs mount, which needs root) that a test fills to
/// the last page and frees again, so the preferences store meets a real full disk.</summary>
internal sealed class SmallDisk : IDisposable
{
    private const int Page = 4096;
    private readonly List<string> _filler = new();
    private int _fillerCount;

    private SmallDisk(string dir) => Dir = dir;

    public string Dir { get; }

    /// <summary>A mounted file system of <paramref name="bytes"/>, or null (with why) where this
    /// machine does not allow mounting one.</summary>
    public static SmallDisk? TryMount(int bytes, out string why)
    {
        string dir = Directory.CreateTempSubdirectory("small-disk-").FullName;
        var psi = new ProcessStartInfo("mount") { RedirectStandardError = true, RedirectStandardOutput = true, UseShellExecute = false };
        foreach (var a in new[] { "-t", "tmpfs", "-o", $"size={bytes}", "tmpfs", dir }) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            string err = p.StandardError.ReadToEnd();
            p.WaitForExit();
            if (p.ExitCode == 0)
            {
                why = "";
                return new SmallDisk(dir);
            }
            why = $"mount failed: {err.Trim()}";
        }
        catch (System.ComponentModel.Win32Exception ex)
        {
            why = $"no mount command: {ex.Message}";
        }
        Directory.Delete(dir);
        return null;
    }

    /// <summary>Writes filler pages until the disk refuses another byte.</summary>
    public void Fill()
    {
        var page = new byte[Page];
        while (true)
        {
            string path = Path.Combine(Dir, $"filler-{_fillerCount++}");
            try
            {
                using var f = new FileStream(path, FileMode.CreateNew, FileAccess.Write, FileShare.None, 1);
                f.Write(page);
                f.Flush();
                _filler.Add(path);
            }
            catch (IOException)
            {
                try { File.Delete(path); } catch (IOException) { }
                return;
            }
        }
    }

    /// <summary>Room for one page again.</summary>
    public void FreeOnePage()
    {
        File.Delete(_filler[^1]);
        _filler.RemoveAt(_filler.Count - 1);
    }

    public void FreeAll()
    {
        foreach (var f in _filler) File.Delete(f);
        _filler.Clear();
    }

    public void Dispose()
    {
        Microsoft.Data.Sqlite.SqliteConnection.ClearAllPools();
        // Lazily, so that a file a failed test left open cannot keep the mount behind.
        var psi = new ProcessStartInfo("umount") { UseShellExecute = false, RedirectStandardError = true };
        psi.ArgumentList.Add("-l");
        psi.ArgumentList.Add(Dir);
        using (var p = Process.Start(psi)!)
            p.WaitForExit();
        try { Directory.Delete(Dir, true); } catch (IOException) { }
    }
}
