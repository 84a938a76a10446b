namespace DevConsole.Panels;

/// <summary>Follows the version of a live panel's source: says when the panel must make its rows
/// again (the source's version moved, or the source is missing and the panel has not said so yet)
/// and counts those times, for the row list to see that its rows changed.</summary>
internal struct SourceVersion
{
    private const int Missing = int.MinValue + 1;

    private int _seen;
    private bool _any;

    /// <summary>A number that changes each time the rows are made again.</summary>
    public int Rows { get; private set; }

    /// <summary>Takes the source's version (null when there is no source); true when the rows must be made again.</summary>
    public bool Moved(int? sourceVersion)
    {
        int seen = sourceVersion ?? Missing;
        if (_any && seen == _seen) return false;
        _any = true;
        _seen = seen;
        Rows++;
        return true;
    }
}
