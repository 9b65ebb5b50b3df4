using Engine;
using Trellmark.Features.Runtime.Buildings.Part;

namespace Trellmark.Features.Runtime.Buildings.Manager;

/// <summary>A designer's list of part templates; nothing in the game reads it.</summary>
public class BuildingCollection : DataAsset
{
    public List<BuildingPart> m_BuildingParts = new();
}
