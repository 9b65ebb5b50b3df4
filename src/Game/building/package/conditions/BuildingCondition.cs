/*
 * Permits placing, destroying and editing by default, so a subclass overrides only the checks it
 * wants to restrict.
 */
using Engine;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>The base of a part's placing, destroying and editing checks.</summary>
public class BuildingCondition : Behaviour
{
    public BuildingPart? m_BuildingPart;

    public BuildingPart? GetBuildingPart
    {
        get
        {
            // Looked up on the same object at first use and then kept; while none is found, each
            // read searches again.
            if (m_BuildingPart == null) m_BuildingPart = GetComponent<BuildingPart>();
            return m_BuildingPart;
        }
    }

    public virtual void EnableCondition() { }

    public virtual void DisableCondition() { }

    public virtual bool CheckPlacingCondition(out string reason)
    {
        reason = "";
        return true;
    }

    public virtual bool CheckDestroyCondition() => true;

    public virtual bool CheckEditingCondition() => true;
}
