using Game.Flow;

namespace Game.Scene;

/// <summary>The parts of the mould that follow the level's cavity besides the mould itself: the
/// rim that marks drops beside the piece as outside, and the coloured surface inside.</summary>
public sealed class MouldDressing : Behaviour
{
    public MeshCollider? Rim;
    public MeshFilter? Inner;

    /// <summary>Rim and inner meshes by the levels' <c>LevelIndex</c>.</summary>
    public readonly Dictionary<int, (Mesh Rim, Mesh Inner)> Parts = new();

    protected override void OnEnable() => LevelManager.onLevelStarted += Apply;

    protected override void OnDisable() => LevelManager.onLevelStarted -= Apply;

    private void Apply()
    {
        int level = CraftTableScript.Instance?.CurrentLevelIndex ?? 0;
        if (!Parts.TryGetValue(level, out var parts)) return;
        if (Rim != null) Rim.SharedMesh = parts.Rim;
        if (Inner != null) Inner.SharedMesh = parts.Inner;
    }
}
