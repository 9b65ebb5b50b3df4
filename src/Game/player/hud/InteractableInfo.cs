/*
 * Fills both labels each LateUpdate from the communicator's "Act" pair and the state published by
 * InteractButtonStates. The action label is written first, using the "Act" ability. Only then may
 * the "Info" ability stand in for a missing one, and the name label is written from the result.
 * Labels that are not assigned are skipped.
 */
using Engine;
using Engine.UI;
using Hollin;

namespace Keldra.Interactions;

/// <summary>
/// The two labels beside the main action button: what "Act" would do (or why not), and what is aimed at.
/// Filled after the action button has chosen its state in the same frame.
/// </summary>
[ExecutionOrder(110)]
public class InteractableInfo : Behaviour
{
    public Text? lblInfo;
    public Text? lblActionInfo;
    public InteractionCommunicator? communicator;
    public InteractButtonStates? interactButtonState;
    public SerializableDictionary<InteractButtonStates.State, string> statesDescriptions = new();
    public Color defaultColor = Color.white;
    public Color disabledColor = new(1f, 0.45f, 0.4f, 1f);
    /// <summary>
    /// Holds the "Act" ability while the action label is written; after LateUpdate it may be the
    /// "Info" ability instead.
    /// </summary>
    public InteractAbility? ability;
    public IInteractable? interactable;
    public bool log;

    Text? _lblInfo
    {
        get
        {
            if (log) EngineLog.Log("access info", this);
            return lblInfo;
        }
    }

    Text? _lblActionInfo
    {
        get
        {
            if (log) EngineLog.Log("access action", this);
            return lblActionInfo;
        }
    }

    protected override void LateUpdate()
    {
        // An ability of another type becomes null here, which also leaves interactable null.
        ability = communicator?.GetFirstAbility("Act") as InteractAbility;
        interactable = communicator != null && ability != null ? communicator.GetFirstInterface(ability, true) : null;
        var actTarget = communicator?.GetFirstInterface("Act");
        // Must run before the fallback to "Info" below, or the action label could show the name of
        // an action that "Act" does not perform.
        SetActionLabel(actTarget);
        if (log)
        {
            EngineLog.Log("Ability " + ability + " " + (ability?.InterfaceType()?.ToString() ?? "null"), this);
            EngineLog.Log("Interactable " + interactable + " " + (interactable?.InterfaceType()?.ToString() ?? "null"), this);
        }
        // Without a communicator the name label keeps its last text, though the action label has
        // already been updated.
        if (communicator == null) return;
        if (log) EngineLog.Log(ability != null ? ability + " " + (ability.InterfaceType()?.ToString() ?? "null") + " " + ability.interfaceName : "ability is null", this);
        ability ??= communicator.GetFirstAbility("Info") as InteractAbility;
        SetNameLabel(actTarget);
    }

    public const string DoorOpenKey = "ui/door_open";

    /// <summary>
    /// A state with an entry in statesDescriptions shows that text, or the refusal if placing is
    /// forbidden and a reason is known. Without an entry, EditorBase names only the opening of a
    /// door, and other states show the action name of an active ability.
    /// </summary>
    void SetActionLabel(IInteractable? actTarget)
    {
        var label = _lblActionInfo;
        if (label == null) return;
        // Reset on every pass, because a refusal in an earlier frame may have left the disabled
        // colour.
        label.color = defaultColor;
        var state = interactButtonState != null ? interactButtonState.currentState : InteractButtonStates.State.PlayerBase;
        if (statesDescriptions.TryGetValue(state, out var key))
        {
            var refusal = interactButtonState != null ? interactButtonState.currentAction : "";
            // EditorForbid without a refusal key falls back to its general description in the
            // default colour.
            if (state == InteractButtonStates.State.EditorForbid && !string.IsNullOrEmpty(refusal))
            {
                label.color = disabledColor;
                label.text = LocalizationManager.GetTranslation(refusal, "");
            }
            else label.text = LocalizationManager.GetTranslation(key, "");
        }
        else if (state != InteractButtonStates.State.EditorBase)
            label.text = ability != null && ability.Active ? Translate(ability.actionName) : "";
        else
            label.text = actTarget is Door ? LocalizationManager.GetTranslation(DoorOpenKey, "") : "";
    }

    /// <summary>
    /// Tries the ability's own name, then a teammate's name, then the target's interface name, and
    /// otherwise clears the label.
    /// </summary>
    void SetNameLabel(IInteractable? actTarget)
    {
        var label = _lblInfo;
        if (label == null) return;
        // An ability without an interface type names itself, even when something is aimed at.
        if (ability != null && ability.InterfaceType() == null && !string.IsNullOrEmpty(ability.interfaceName))
            label.text = Translate(ability.interfaceName);
        else if (actTarget is Teammate teammate)
            label.text = Translate(teammate.nameLoc);
        else if (actTarget != null && (actTarget is not Component c || IsAlive(c)))
            label.text = Translate(actTarget.interfaceName);
        else
            label.text = "";
    }

    // An empty term has no translation and stays empty.
    static string Translate(string term) => string.IsNullOrEmpty(term) ? "" : LocalizationManager.GetTranslation(term, "");

    /// <summary>Shows details of the aimed object.</summary>
    public void Info()
    {
        if (communicator == null) return;
        // Only the "Info" ability displays anything; the "Act" pair fetched below is just written
        // to the log.
        if (communicator.GetFirstAbility("Info") is ItemInfoAbility info && IsAlive(info)) info.Info();
        var act = communicator.GetFirstAbility("Act");
        EngineLog.LogError("Ability: " + act, act as EngineObject);
        var target = act != null ? communicator.GetFirstInterface(act, true) : null;
        EngineLog.LogError("Interface: " + target, target as EngineObject);
    }
}
