using Engine;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>Marks a collider as a building surface with a tag.</summary>
public class BuildingCollisionSurface : Behaviour
{
    public string m_Tag = "";

    public string Tag => m_Tag;
}
