using System.Buffers.Binary;
using System.Text;

namespace Engine;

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

    private readonly FileStream _file;
    private byte[] _buffer = new byte[256];

    public PreferencesJournal(string path)
    {
        Path = path;
        // Unbuffered: each record goes to the operating system in the write call itself.
        _file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.Read, bufferSize: 0);
        _file.Seek(0, SeekOrigin.End);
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
        _file.Write(span);
    }

    /// <summary>Every whole record in order; reading stops at the first record that is cut short
    /// or fails its check.</summary>
    public List<Change> ReadAll()
    {
        var changes = new List<Change>();
        _file.Seek(0, SeekOrigin.Begin);
        var data = new byte[_file.Length];
        _file.ReadExactly(data);
        _file.Seek(0, SeekOrigin.End);
        int at = 0;
        while (at + 8 <= data.Length)
        {
            int body = BinaryPrimitives.ReadInt32LittleEndian(data.AsSpan(at));
            if (body < 5 || at + 8 + body > data.Length) break;
            var b = data.AsSpan(at + 8, body);
            if (BinaryPrimitives.ReadUInt32LittleEndian(data.AsSpan(at + 4)) != Checksum(b)) break;
            if (Parse(b) is not { } change) break;
            changes.Add(change);
            at += 8 + body;
        }
        if (at < data.Length) AppLog.Warning($"Preferences journal '{Path}': {data.Length - at} bytes of an unfinished change were dropped.");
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
