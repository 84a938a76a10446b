using System.Buffers;
using System.Globalization;

namespace Engine.Platform;

/// <summary>Reads a reply body into memory up to a limit, so that a huge or endless reply fails
/// with a clear error after at most the limit's worth of memory instead of taking all there is.</summary>
public static class BoundedReply
{
    private const int ChunkBytes = 64 * 1024;

    /// <summary>Reads <paramref name="stream"/> to its end. A declared length above the limit fails
    /// before anything is read; otherwise reading stops one chunk past the limit.</summary>
    public static async Task<byte[]> ReadAsync(Stream stream, long? declaredLength, long limit, CancellationToken token)
    {
        if (declaredLength is { } declared && declared > limit) throw new ReplyTooLargeException(limit);
        using var body = new MemoryStream(Capacity(declaredLength));
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            while (true)
            {
                int read = await stream.ReadAsync(chunk.AsMemory(0, ChunkBytes), token).ConfigureAwait(false);
                if (read == 0) break;
                if (body.Length + read > limit) throw new ReplyTooLargeException(limit);
                body.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.ToArray();
    }

    /// <summary>Reads a file whole, refusing one above the limit (also one that has no length of
    /// its own and never ends, such as a device).</summary>
    public static byte[] ReadFile(string path, long limit)
    {
        using var file = new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite, 1, FileOptions.SequentialScan);
        long? length = file.CanSeek && file.Length > 0 ? file.Length : null;
        if (length is { } declared && declared > limit) throw new ReplyTooLargeException(limit);
        using var body = new MemoryStream(Capacity(length));
        byte[] chunk = ArrayPool<byte>.Shared.Rent(ChunkBytes);
        try
        {
            int read;
            while ((read = file.Read(chunk, 0, ChunkBytes)) > 0)
            {
                if (body.Length + read > limit) throw new ReplyTooLargeException(limit);
                body.Write(chunk, 0, read);
            }
        }
        finally
        {
            ArrayPool<byte>.Shared.Return(chunk);
        }
        return body.ToArray();
    }

    private static int Capacity(long? declared) => declared is { } known ? (int)Math.Min(known, Array.MaxLength) : 0;

    /// <summary>A byte count for messages: "4 MB (4194304 bytes)".</summary>
    public static string Describe(long bytes)
    {
        string exact = bytes.ToString(CultureInfo.InvariantCulture) + " bytes";
        if (bytes >= 1024 * 1024 && bytes % (1024 * 1024) == 0)
            return (bytes / (1024 * 1024)).ToString(CultureInfo.InvariantCulture) + " MB (" + exact + ")";
        if (bytes >= 1024 && bytes % 1024 == 0)
            return (bytes / 1024).ToString(CultureInfo.InvariantCulture) + " KB (" + exact + ")";
        return exact;
    }
}
