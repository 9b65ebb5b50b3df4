using _Game.Scripts.Utility;
using Engine;

namespace _Game.Scripts.Shredder;

/// <summary>
/// The shredder's mouth: a placed part coming in loses its behaviour here and is handed on. Only a placed shredder
/// takes anything: the placer's ghost keeps its mouth open and would swallow the shredder just placed where it stands.
/// </summary>
public class ShredderColliderHandler : Behaviour, ITriggerEnterHandler
{
    public EngineEvent<BuildingPart> OnBuildingPartHandled = new();

    BuildingPart? own;

    protected override void Awake() => own = GetComponentInParent<BuildingPart>(true);

    public void OnTriggerEnter(Collider other)
    {
        if (own != null && own.m_State != BuildingPart.StateType.PLACED) return;
        var part = other.transform.root.GetComponent<BuildingPart>() ?? other.GetComponentInParent<BuildingPart>();
        if (part == null || part.m_State != BuildingPart.StateType.PLACED) return;
        // The hopper's own walls stand in the mouth; stripping them would take the shredder apart.
        if (part == own) return;
        part.gameObject.RemoveAllComponentsExceptBuildingPart();
        OnBuildingPartHandled.Invoke(part);
    }
}
