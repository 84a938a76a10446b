using System.Diagnostics;

namespace Engine.Tests.Platform;

/// <summary>The ways a profile file can be damaged, done to real files. Tests run as root, which
/// reads and writes whatever the mode bits say, so two cases are built so that they hold for root
/// too: "unopenable" is a link to itself, which nobody can open (it stands in for an unreadable
/// file), and "read-only" is the immutable attribute where it can be set (mode 0444 besides, which
/// is what holds for any other user).</summary>
public enum Damage
{
    Garbage,
    ZeroBytes,
    Unopenable,
    Directory,
    ReadOnly,
}

[System.Runtime.Versioning.UnsupportedOSPlatform("windows")]
internal static class DamagedProfileFiles
{
    public static void Apply(string path, Damage damage)
    {
        switch (damage)
        {
            case Damage.Garbage:
                Remove(path);
                var bytes = new byte[4096];
                new Random(17).NextBytes(bytes);
                File.WriteAllBytes(path, bytes);
                break;
            case Damage.ZeroBytes:
                Remove(path);
                File.WriteAllBytes(path, []);
                break;
            case Damage.Unopenable:
                Remove(path);
                File.CreateSymbolicLink(path, Path.GetFileName(path));
                break;
            case Damage.Directory:
                Remove(path);
                Directory.CreateDirectory(Path.Combine(path, "inside"));
                break;
            case Damage.ReadOnly:
                if (!File.Exists(path) && !Directory.Exists(path)) File.WriteAllBytes(path, []);
                MakeReadOnly(path);
                break;
        }
    }

    /// <summary>Mode 0444 (0555 for a folder) and, where it can be set, the immutable attribute.</summary>
    public static void MakeReadOnly(string path)
    {
        File.SetUnixFileMode(path, Directory.Exists(path)
            ? UnixFileMode.UserRead | UnixFileMode.UserExecute | UnixFileMode.GroupRead | UnixFileMode.GroupExecute | UnixFileMode.OtherRead | UnixFileMode.OtherExecute
            : UnixFileMode.UserRead | UnixFileMode.GroupRead | UnixFileMode.OtherRead);
        Chattr("+i", path);
    }

    /// <summary>Undoes <see cref="MakeReadOnly"/> on everything below <paramref name="dir"/>, so it can be deleted.</summary>
    public static void Release(string dir)
    {
        if (!Directory.Exists(dir)) return;
        Chattr("-R", "-i", dir);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories).Prepend(dir))
        {
            try
            {
                if (new FileInfo(entry).LinkTarget == null) File.SetUnixFileMode(entry, (UnixFileMode)0b111_101_101);
            }
            catch (IOException) { }
        }
    }

    /// <summary>Every file below <paramref name="dir"/> with its bytes (or what stands in its place).</summary>
    public static Dictionary<string, string> Snapshot(string dir)
    {
        var files = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var entry in Directory.EnumerateFileSystemEntries(dir, "*", SearchOption.AllDirectories))
        {
            var info = new FileInfo(entry);
            string key = Path.GetRelativePath(dir, entry);
            if (info.LinkTarget != null) files[key] = "link " + info.LinkTarget;
            else if (Directory.Exists(entry)) files[key] = "folder";
            else files[key] = Convert.ToHexString(System.Security.Cryptography.SHA256.HashData(File.ReadAllBytes(entry)));
        }
        return files;
    }

    private static void Remove(string path)
    {
        if (Directory.Exists(path) && new FileInfo(path).LinkTarget == null) Directory.Delete(path, true);
        else File.Delete(path);
    }

    private static void Chattr(params string[] args)
    {
        if (Environment.UserName != "root") return;
        var psi = new ProcessStartInfo("chattr") { UseShellExecute = false, RedirectStandardError = true };
        foreach (var a in args) psi.ArgumentList.Add(a);
        try
        {
            using var p = Process.Start(psi)!;
            p.WaitForExit();
        }
        catch (System.ComponentModel.Win32Exception) { }
    }
}
