namespace Game.Data;

/// <summary>A filler colour as authored: its main and emission colours and the shine of the piece.</summary>
public sealed record ColorEntry(string Name, Color Color, Color Emission, Color Shine);
