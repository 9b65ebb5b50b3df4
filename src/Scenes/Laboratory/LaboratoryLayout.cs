using Engine;

namespace Quabo.Scenes.Laboratory;

/// <summary>What the rest of the play scene needs to know of the level it built.</summary>
public sealed class LaboratoryLayout
{
    public required GameObject Level { get; init; }
    public required Transform PlayerSpawn { get; init; }
    public required List<Transform> TeammateSpawns { get; init; }
    public required Area[] ChillAreas { get; init; }
}
