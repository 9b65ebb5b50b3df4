using System.Numerics;
using Engine;
using Engine.UI;

namespace Keldra.Interactions;

/// <summary>The base of every object the player can act on; plain, it raises its designer-wired event.</summary>
public class Interactable : Behaviour, IInteractable
{
    public int _priority;
    public string interactableName = "";
    public Sprite? _interactionIcon;
    public EngineEvent<IInteractAbility?> onInteract = new();

    protected override void Awake()
    {
        base.Awake();
        FillNameFromBuildingPart();
    }

    void FillNameFromBuildingPart()
    {
        if (!string.IsNullOrEmpty(interactableName)) return;
        var part = GetComponentInParent<BuildingPart>(true);
        var name = part?.m_GeneralSettings?.m_Name;
        if (!string.IsNullOrEmpty(name)) interactableName = name;
    }

    public virtual string interfaceName => string.IsNullOrEmpty(interactableName) ? gameObject.name : interactableName;
    public virtual string actionName => "";
    public virtual Sprite? interfaceIcon => _interactionIcon;
    public virtual bool Visible => IsAlive(this) && enabled;
    public virtual IInteractable Interface => this;
    public virtual Type InterfaceType() => typeof(Interactable);

    /// <summary>A teammate's use; the point is for derived objects that care where the actor stands.</summary>
    public virtual void Interact(Vector3 fromPoint) => OnInteract(null);

    public virtual void OnInteract(IInteractAbility? ability) => onInteract.Invoke(ability);
    public virtual void OnFocusGet() { }
    public virtual void OnFocusLost() { }

    public int priority => _priority;

    public void SetInteractableName(string name) => interactableName = name;
}
