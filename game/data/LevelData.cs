
namespace Game.Data;

/// <summary>One authored level: the piece, its mould table, its picture and its targets.</summary>
public sealed class LevelData
{
    /// <summary>The level's own number: picks its broken table and its completion animation.</summary>
    public int LevelIndex { get; init; }

    /// <summary>The piece's name in the outline library, for building and for logs.</summary>
    public string Piece { get; init; } = "";

    /// <summary>The piece; also its collision shape.</summary>
    public Mesh? Jewelry { get; set; }

    /// <summary>The table with the piece-shaped mould; also its collision shape.</summary>
    public Mesh? JewelryTable { get; set; }

    public Sprite? JewelryMiniImage { get; set; }

    /// <summary>Bubbles that must land inside the mould to finish filling.</summary>
    public int LevelCompleteValue { get; init; }

    /// <summary>Pieces of the level's broken table; hammering ends when all but two are broken.</summary>
    public int BrokenPieceCount { get; init; }

    /// <summary>The colour that must be unlocked when this level starts.</summary>
    public int ColorIndex { get; init; }

    /// <summary>The number of theme rewards that must be collected when this level starts.</summary>
    public int ThemeIndex { get; init; }
}
