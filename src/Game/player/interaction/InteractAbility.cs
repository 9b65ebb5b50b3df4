using Engine;
using Engine.UI;

namespace Keldra.Interactions;

/// <summary>The base of every ability; plain, it uses a plain interactable through its event.</summary>
public class InteractAbility : Behaviour, IInteractAbility
{
    public string _actionName = "";
    public int _priority;
    public Sprite? _abilityIcon;
    public string[] _posibleInputKeys = Array.Empty<string>();

    protected readonly Dictionary<Type, Dictionary<IInteractable, object?>> interactablesMap = new();

    protected IInteractable? currentInterface;

    public virtual string actionName => GetActionName();
    public virtual string interfaceName => "";
    public virtual Sprite? abilityIcon => _abilityIcon;
    protected virtual Type? typeOfInterface => typeof(Interactable);
    public virtual bool running => false;
    public virtual bool Active => enabled;
    protected virtual int GetPriority() => _priority;

    public virtual bool CanUse(IInteractable? interf, out string notUseReason)
    {
        notUseReason = "";
        return true;
    }

    public virtual bool InteractWith(IInteractable? interf, Action? onDone)
    {
        if (interf is Interactable interactable) interactable.OnInteract(this);
        onDone?.Invoke();
        return true;
    }

    public virtual void OnInterfaceFound(IInteractable interf) => currentInterface = interf;

    /// <summary>Whatever target is reported, the ability is no longer paired.</summary>
    public virtual void OnInterfaceLost(IInteractable? interf) => currentInterface = null;

    protected virtual string GetActionName()
    {
        if (currentInterface != null)
        {
            // A specialised target names its own action through its ability; a plain one may propose a word.
            if (currentInterface.InterfaceType() != typeof(Interactable)) return "";
            if (!string.IsNullOrEmpty(currentInterface.actionName)) return currentInterface.actionName;
        }
        return _actionName ?? "";
    }

    public int priority => GetPriority();
    public bool RequireInterface => typeOfInterface != null;
    public string[] posibleInputKeys => _posibleInputKeys;
    public Type? InterfaceType() => typeOfInterface;
    public string notUseReason => "Can not use";

    /// <summary>The T of a target, looked up once per target and kept, also when it is none.</summary>
    protected T? GetComponent<T>(IInteractable interf) where T : class
    {
        if (!interactablesMap.TryGetValue(typeof(T), out var map))
        {
            map = new Dictionary<IInteractable, object?>(ReferenceComparer.Instance);
            interactablesMap[typeof(T)] = map;
        }
        if (map.TryGetValue(interf, out var stored)) return stored as T;
        T? value = interf as T ?? (interf is Component c ? c.GetComponent<T>() : null);
        map[interf] = value;
        return value;
    }

    /// <summary>Identity keys: a destroyed engine object must not compare equal to another.</summary>
    sealed class ReferenceComparer : IEqualityComparer<IInteractable>
    {
        public static readonly ReferenceComparer Instance = new();
        public bool Equals(IInteractable? x, IInteractable? y) => ReferenceEquals(x, y);
        public int GetHashCode(IInteractable obj) => System.Runtime.CompilerServices.RuntimeHelpers.GetHashCode(obj);
    }
}
