namespace Game.Data;

/// <summary>A table theme as authored: the three surface colours and its decoration set.</summary>
public sealed record TableSkinEntry(string Tag, string Name, Color Table, Color JewelryTable, Color JewelryTableBG, string Environment);
