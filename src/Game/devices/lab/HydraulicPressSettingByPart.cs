using Engine;
using Engine.Effects;

namespace _Game.Scripts.Items;

/// <summary>How the press's stroke goes for one kind of part.</summary>
[Serializable]
public class HydraulicPressSettingByPart
{
    public BuildingPart? buildingPart;
    /// <summary>Head local Y at which it touches the top of this part.</summary>
    public float startYPositionForPart;
    public bool moveWithPress;
    /// <summary>How far into the part (0..1) a crush stroke's first move goes.</summary>
    public float heightPercentToForceDestroy;
    public float timeDoDestroy;
    /// <summary>Percent chance (0..100) that a stroke is a crush stroke.</summary>
    public float chanceToDestroy;
    public ParticleSystem? particleSystem;

    /// <summary>Authoring helper: the head height that rests on the part's model.</summary>
    public void TryGetPosYForPart()
    {
        if (buildingPart == null) return;
        startYPositionForPart = buildingPart.m_ModelSettings.m_ModelBounds.extents.Y * 2f + HydraulicPress.BottomY;
    }
}
