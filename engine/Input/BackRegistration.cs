namespace Engine.Input;

/// <summary>A handler's place in a <see cref="BackStack"/>; disposing it removes the handler.</summary>
public sealed class BackRegistration : IDisposable
{
    private readonly BackStack _stack;
    private readonly BackStack.Entry _entry;

    internal BackRegistration(BackStack stack, BackStack.Entry entry)
    {
        _stack = stack;
        _entry = entry;
    }

    public void Dispose()
    {
        if (_entry.Removed) return;
        _entry.Removed = true;
        _stack.Remove(_entry);
    }
}
