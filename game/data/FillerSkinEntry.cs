namespace Game.Data;

/// <summary>A filler gun variant as authored: body and accent colours.</summary>
public sealed record FillerSkinEntry(string Tag, string Name, Color Body, Color Accent);
