/*
 * Keeps a carving NavMeshObstacle on the object while the part is in the PLACED state and removes
 * it in other states and on destruction. Start subscribes to state changes and then applies the
 * current state itself, because a part that is already placed need not raise the event again.
 */
using Engine;
using Engine.Navigation;

namespace Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>Carves the part out of the navigation mesh while it stands placed.</summary>
[BuildingCondition("Building NavMesh Condition", "", 2)]
public class BuildingNavMeshCondition : BuildingCondition
{
    public NavMeshObstacle? m_Obstacle;

    public NavMeshObstacle? Obstacle => m_Obstacle;

    /// <summary>
    /// Remembers the part subscribed to, so OnDestroy can remove the listener from it without a new
    /// lookup.
    /// </summary>
    BuildingPart? listenedPart;

    protected override void Start()
    {
        var part = GetBuildingPart;
        if (part == null) return;
        listenedPart = part;
        part.OnChangedStateEvent.AddListener(OnPartStateChanged);
        if (part.m_State == BuildingPart.StateType.PLACED) EnableCondition();
    }

    void OnPartStateChanged(BuildingPart.StateType state)
    {
        if (state == BuildingPart.StateType.PLACED) EnableCondition();
        else DisableCondition();
    }

    protected override void OnDestroy()
    {
        if (listenedPart != null) listenedPart.OnChangedStateEvent.RemoveListener(OnPartStateChanged);
        DisableCondition();
    }

    public override void EnableCondition()
    {
        // A repeated call adds no second obstacle; it only fetches the component again.
        if (m_Obstacle == null)
        {
            var part = GetBuildingPart;
            var bounds = part != null ? part.m_ModelSettings.m_ModelBounds : new Bounds();
            m_Obstacle = gameObject.AddComponent<NavMeshObstacle>();
            m_Obstacle.center = bounds.center;
            // Extents are half sizes, so an extent of 0.5 gives a size of 1.
            m_Obstacle.size = bounds.extents * 2f;
            m_Obstacle.carving = true;
        }
        else m_Obstacle = GetComponent<NavMeshObstacle>();
    }

    public override void DisableCondition()
    {
        if (m_Obstacle == null) return;
        DestroyImmediate(m_Obstacle);
        m_Obstacle = null;
    }
}
