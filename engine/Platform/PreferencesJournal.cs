using System.Buffers.Binary;
using System.Text;

namespace Engine.Platform;

/// <summary>The preferences' write-ahead journal: every change is appended as one record and
/// handed to the operating system before the set returns, so a killed process loses nothing
/// that was set; the database takes the changes in batches behind it. A record cut short by a
/// kill (its set never returned) fails its check and is dropped when the journal is replayed.</summary>
internal sealed class PreferencesJournal : IDisposable
{
    public enum Op : byte
    {
        SetInt = 0,
        SetFloat = 1,
        SetString = 2,
        Delete = 3,
        DeleteAll = 4,
    }

    public readonly record struct Change(Op Op, string Key, long I, double F, string? S);

    /// <summary>Longer than any record a set writes; a length above it is damage, not a cut.</summary>
    private const int MaxRecordBytes = 64 * 1024 * 1024;

    private readonly FileStream _file;
    private byte[] _buffer = new byte[256];

    public PreferencesJournal(string path)
    {
        Path = path;
        // Unbuffered: each record goes to the operating system in the write call itself.
        _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        _file.Seek(0, SeekOrigin.End);
    }

    /// <summary>Why the journal at <paramref name="path"/> cannot be written, or null when it can
    /// (or does not exist yet); nothing is created or changed.</summary>
    public static string? Unwritable(string path)
    {
        try
        {
            if (System.IO.Directory.Exists(path)) return "its journal is a folder";
            if (!File.Exists(path) && new FileInfo(path).LinkTarget == null) return null;
            using var probe = new FileStream(path, FileMode.Open, FileAccess.ReadWrite, FileShare.ReadWrite);
            return null;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return $"its journal cannot be written ({ex.Message})";
        }
    }

    /// <summary>The whole changes of a journal read without opening it for writing (a journal that
    /// another running game holds, or one in a folder this run cannot write); none when it cannot
    /// be read.</summary>
    public static List<Change> ReadOnly(string path)
    {
        byte[]? data = ReadBytes(path);
        return data == null ? new List<Change>() : Parse(data, path, out _, out _);
    }

    /// <summary>The journal's bytes as they stand, or null when there is none or it cannot be read.</summary>
    public static byte[]? ReadBytes(string path)
    {
        try
        {
            using var f = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite | FileShare.Delete);
            var data = new byte[f.Length];
            f.ReadExactly(data);
            return data;
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            return null;
        }
    }

    public string Path { get; }

    public long Length => _file.Length;

    /// <summary>Record: length (4), checksum (4), op (1), key length (4), key, value.</summary>
    public void Append(in Change c)
    {
        int keyBytes = Encoding.UTF8.GetByteCount(c.Key);
        int valueBytes = c.Op switch
        {
            Op.SetInt or Op.SetFloat => 8,
            Op.SetString => 4 + Encoding.UTF8.GetByteCount(c.S ?? ""),
            _ => 0,
        };
        int body = 1 + 4 + keyBytes + valueBytes;
        int total = 8 + body;
        if (_buffer.Length < total) _buffer = new byte[Math.Max(total, _buffer.Length * 2)];
        var span = _buffer.AsSpan(0, total);
        BinaryPrimitives.WriteInt32LittleEndian(span, body);
        var b = span[8..];
        b[0] = (byte)c.Op;
        BinaryPrimitives.WriteInt32LittleEndian(b[1..], keyBytes);
        Encoding.UTF8.GetBytes(c.Key, b.Slice(5, keyBytes));
        var v = b[(5 + keyBytes)..];
        switch (c.Op)
        {
            case Op.SetInt:
                BinaryPrimitives.WriteInt64LittleEndian(v, c.I);
                break;
            case Op.SetFloat:
                BinaryPrimitives.WriteDoubleLittleEndian(v, c.F);
                break;
            case Op.SetString:
                string s = c.S ?? "";
                BinaryPrimitives.WriteInt32LittleEndian(v, valueBytes - 4);
                Encoding.UTF8.GetBytes(s, v[4..]);
                break;
        }
        BinaryPrimitives.WriteUInt32LittleEndian(span[4..], Checksum(b));
        long before = _file.Position;
        try
        {
            _file.Write(span);
        }
        catch (IOException)
        {
            // A record written in part would hide every later one from the replay: cut it off.
            try { _file.SetLength(before); _file.Seek(before, SeekOrigin.Begin); }
            catch (IOException) { }
            throw;
        }
    }

    /// <summary>Every whole record in order; reading stops at the first record that is cut short
    /// or fails its check. A cut-short last record (its set never returned) is cut off; bytes that
    /// fail their check inside the file are damage, and a copy of the journal is kept beside it
    /// before they are cut off, so that nothing is thrown away unseen.</summary>
    public List<Change> ReadAll()
    {
        _file.Seek(0, SeekOrigin.Begin);
        var data = new byte[_file.Length];
        _file.ReadExactly(data);
        var changes = Parse(data, Path, out int whole, out bool damaged);
        if (whole < data.Length)
        {
            if (damaged) KeepDamagedCopy(data);
            _file.SetLength(whole);
        }
        _file.Seek(0, SeekOrigin.End);
        return changes;
    }

    private void KeepDamagedCopy(byte[] data)
    {
        string aside = $"{Path}.damaged-{DateTime.UtcNow:yyyyMMddHHmmss}";
        try
        {
            File.WriteAllBytes(aside, data);
            AppLog.Error($"Preferences journal '{Path}' is damaged after its first {CountLabel(data)}; a copy is kept as '{aside}'.");
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            AppLog.Error($"Preferences journal '{Path}' is damaged and no copy of it can be kept ({ex.Message}).");
        }
    }

    private static string CountLabel(byte[] data)
    {
        var whole = Parse(data, "", out _, out _);
        return whole.Count == 1 ? "change" : $"{whole.Count} changes";
    }

    /// <summary>The whole records of <paramref name="data"/>; <paramref name="whole"/> is where they
    /// end, and <paramref name="damaged"/> tells a record that fails its check from one that was
    /// only cut short at the end.</summary>
    private static List<Change> Parse(byte[] data, string path, out int whole, out bool damaged)
    {
        var changes = new List<Change>();
        int at = 0;
        damaged = false;
        while (at + 8 <= data.Length)
        {
            int body = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
            if (body < 5 || body > MaxRecordBytes) { damaged = true; break; }
            if (at + 8 + body > data.Length) break;
            var b = data.AsSpan(at + 8, body);
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4)) != Checksum(b) || Parse(b) is not { } change)
            {
                damaged = true;
                break;
            }
            changes.Add(change);
            at += 8 + body;
        }
        whole = at;
        if (at < data.Length && !damaged && path.Length > 0)
            AppLog.Warning($"Preferences journal '{path}': {data.Length - at} bytes of an unfinished change were dropped.");
        return changes;
    }

    private static Change? Parse(ReadOnlySpan<byte> b)
    {
        try
        {
            var op = (Op)b[0];
            int keyBytes = BinaryPrimitives.ReadInt32LittleEndian(b[1..]);
            if (keyBytes < 0 || 5 + keyBytes > b.Length || op > Op.DeleteAll) return null;
            string key = Encoding.UTF8.GetString(b.Slice(5, keyBytes));
            var v = b[(5 + keyBytes)..];
            return op switch
            {
                Op.SetInt => new Change(op, key, BinaryPrimitives.ReadInt64LittleEndian(v), 0, null),
                Op.SetFloat => new Change(op, key, 0, BinaryPrimitives.ReadDoubleLittleEndian(v), null),
                Op.SetString => new Change(op, key, 0, 0, Encoding.UTF8.GetString(v.Slice(4, BinaryPrimitives.ReadInt32LittleEndian(v)))),
                _ => new Change(op, key, 0, 0, null),
            };
        }
        catch (ArgumentOutOfRangeException)
        {
            return null;
        }
    }

    /// <summary>Empties the journal once the database holds everything in it.</summary>
    public void Clear() => _file.SetLength(0);

    private static uint Checksum(ReadOnlySpan<byte> bytes)
    {
        uint h = 2166136261;
        foreach (byte x in bytes) h = (h ^ x) * 16777619;
        return h;
    }

    public void Dispose() => _file.Dispose();
}
