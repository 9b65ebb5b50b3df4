using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Interactions;

/// <summary>Where to stand or aim to use the object: a designer-set point, else the object itself.</summary>
public class InteractPointProvider : Behaviour, IInteractPointProvider
{
    public Transform? interactPoint;

    public virtual Vector3 GetInteractPoint(Vector3 from) => interactPoint != null ? interactPoint.position : transform.position;
}

/// <summary>Presents another object's interactable on this object's colliders.</summary>
public class InteractableProvider : Interactable
{
    public Interactable? providedInterface;

    bool HasProvided => providedInterface != null;

    public override string interfaceName => HasProvided ? providedInterface!.interfaceName : base.interfaceName;
    public override Sprite? interfaceIcon => HasProvided ? providedInterface!.interfaceIcon : base.interfaceIcon;
    public override bool Visible => HasProvided ? providedInterface!.Visible : base.Visible;
    public override IInteractable Interface => HasProvided ? providedInterface!.Interface : base.Interface;
    public override Type InterfaceType() => HasProvided ? providedInterface!.InterfaceType() : base.InterfaceType();
}

/// <summary>Marks interactables on a collider-less child as belonging to <see cref="parent"/>'s colliders.</summary>
public class NestedInteractable : Behaviour
{
    public GameObject? parent;
}

/// <summary>A marker without behaviour.</summary>
public class DataProvider : Behaviour
{
}
