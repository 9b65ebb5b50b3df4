namespace Engine.Navigation;

/// <summary>The agent and grid settings one bake runs with, copied from the surface so a worker never reads a live component.</summary>
internal readonly record struct NavBuildConfig(float AgentRadius, float AgentHeight, float AgentSlope, float AgentClimb, float CellSize, int TileCells)
{
    /// <summary>Extra cells read around a tile so erosion near its edge sees the same neighbours as the tile next door.</summary>
    public int BorderCells => (int)MathF.Ceiling(AgentRadius / CellSize - 1e-3f) + 3;

    /// <summary>Cells nearer to an edge than this (in half cells, the distance field's unit) are eroded away.</summary>
    public int ErodeHalfCells => 2 * (int)MathF.Ceiling(AgentRadius / CellSize - 1e-3f);

    public float WalkableNormalY => MathF.Cos(AgentSlope * MathF.PI / 180f) - 1e-4f;

    public float TileSize => TileCells * CellSize;

    public int TileOf(float worldCoordinate) => (int)MathF.Floor(worldCoordinate / TileSize);
}
