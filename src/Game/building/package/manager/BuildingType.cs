using Engine;

namespace Trellmark.Features.Runtime.Buildings.Manager;

/// <summary>The list of building type names, the settings asset "Building Types".</summary>
public class BuildingType : DataAsset
{
    public const string ResourceName = "Building Types";

    public List<string> m_BuildingTypes = new();

    /// <summary>Loaded each time it is read; none when the resource is missing.</summary>
    public static BuildingType? Instance => Resources.Load<BuildingType>(ResourceName);
}
