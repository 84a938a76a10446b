namespace Engine.Platform;

/// <summary>A reply that went past the size a reader accepts.</summary>
public sealed class ReplyTooLargeException(long limit)
    : IOException($"The reply is larger than the limit of {BoundedReply.Describe(limit)}.")
{
    public long Limit { get; } = limit;
}
