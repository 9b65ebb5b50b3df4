using System.Numerics;
using Engine;
using Engine.UI;

namespace Keldra.Interactions;

/// <summary>Something the player or a teammate can act on.</summary>
public interface IInteractable
{
    string interfaceName { get; }
    string actionName { get; }
    Sprite? interfaceIcon { get; }
    int priority { get; }
    Type InterfaceType();
    bool Visible { get; }
    /// <summary>The object that really takes part: itself, or the one a provider stands for.</summary>
    IInteractable Interface { get; }
    void OnInteract(IInteractAbility? ability);
    void OnFocusGet();
    void OnFocusLost();
}

/// <summary>Something the player can do, to an interactable or without one.</summary>
public interface IInteractAbility
{
    string actionName { get; }
    int priority { get; }
    string interfaceName { get; }
    /// <summary>None when the ability needs no interactable.</summary>
    Type? InterfaceType();
    bool RequireInterface { get; }
    bool Active { get; }
    bool CanUse(IInteractable? interf, out string notUseReason);
    /// <summary>False when the ability declines, so the press may pass on.</summary>
    bool InteractWith(IInteractable? interf, Action? onDone);
    bool running { get; }
    string[] posibleInputKeys { get; }
    void OnInterfaceFound(IInteractable interf);
    void OnInterfaceLost(IInteractable? interf);
}

/// <summary>Where an actor coming from a point should stand or aim to use an object.</summary>
public interface IInteractPointProvider
{
    Vector3 GetInteractPoint(Vector3 from);
}
