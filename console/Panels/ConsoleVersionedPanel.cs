namespace DevConsole.Panels;

/// <summary>A live panel over a source that counts its changes: the panel makes its rows again
/// only when the source's version moved, and says once that there is no source when none was
/// attached. After new rows the selected row shows its new details, or the selection is dropped
/// when its row is gone.</summary>
public abstract class ConsoleVersionedPanel<TSource> : ConsoleLivePanel where TSource : class, IConsoleVersionedSource
{
    private const int NoSource = int.MinValue + 1;

    private bool _polled;
    private int _seenVersion;
    // Changes each time the rows are made again, for the row list to see that they changed.
    private int _rowsVersion;

    /// <summary>Where the rows come from; null when the application has none.</summary>
    internal TSource? Source { get; private set; }

    internal virtual void Attach(TSource? source) => Source = source;

    internal sealed override int Poll()
    {
        int version = Source?.Version ?? NoSource;
        if (_polled && version == _seenVersion) return _rowsVersion;
        _polled = true;
        _seenVersion = version;
        _rowsVersion++;
        if (Source == null)
        {
            ShowNoSource();
        }
        else
        {
            MakeRows(Source);
            RefreshSelection();
        }
        return _rowsVersion;
    }

    /// <summary>Tells, in the panel's toolbar, that the application has no source.</summary>
    internal abstract void ShowNoSource();

    /// <summary>Makes the rows from what the source holds now.</summary>
    internal abstract void MakeRows(TSource source);
}
