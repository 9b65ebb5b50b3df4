/*
 * Turns pointer, selection and enable events into one visual state for a control. The event
 * handlers store three flags, currentSelectionState ranks them against interactability, and
 * Refresh passes the result to DoStateTransition when it differs from the state last shown. Update
 * repeats that check, so a change in a canvas group above is picked up without an event.
 * Subclasses that override the pointer handlers, OnEnable or OnDisable need to call the base, or
 * the flags and the shown state go stale.
 */
namespace Engine.UI;

/// <summary>
/// Base of the controls: interactable flag (also gated by canvas groups), and a visual state (normal,
/// highlighted, pressed, selected, disabled) shown by a colour tint or a sprite swap on the target graphic.
/// Subclasses can add graphics to a transition by overriding <see cref="DoStateTransition"/>.
/// </summary>
[RequireComponent(typeof(RectTransform))]
public class Selectable : Behaviour, IPointerDownHandler, IPointerUpHandler, IPointerEnterHandler, IPointerExitHandler, ISelectHandler, IDeselectHandler
{
    public enum Transition { None = 0, ColorTint = 1, SpriteSwap = 2 }
    public enum SelectionState { Normal = 0, Highlighted = 1, Pressed = 2, Selected = 3, Disabled = 4 }

    public Transition transition = Transition.ColorTint;
    public ColorBlock colors = ColorBlock.defaultColorBlock;
    public SpriteState spriteState;
    public Graphic? targetGraphic;

    bool interactableValue = true;
    bool pointerInside, pointerDown, selected;
    /// <summary>
    /// The state last handed to DoStateTransition. The value -1 matches no SelectionState, so the
    /// first Refresh after enabling has to run a transition.
    /// </summary>
    SelectionState shown = (SelectionState)(-1);
    Sprite? normalSprite;
    bool normalSpriteKnown;

    public bool interactable
    {
        get => interactableValue;
        set
        {
            if (interactableValue == value) return;
            interactableValue = value;
            // The flag is already false here, so a deselect that calls back into Refresh reads
            // Disabled and does not pass through Normal. The reference test leaves another
            // object's selection alone.
            if (!value && EventSystem.current is { } es && ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(null);
            Refresh(false);
        }
    }

    public Image? image { get => targetGraphic as Image; set => targetGraphic = value; }

    public RectTransform rectTransform => gameObject.GetComponent<RectTransform>()!;

    /// <summary>Interactable by its own flag and by every canvas group above.</summary>
    public virtual bool IsInteractable() => interactableValue && CanvasGroup.AllowsInteraction(gameObject);

    public bool isPointerInside => pointerInside;
    public bool isPointerDown => pointerDown;

    /// <summary>
    /// The order of the tests is the priority: Disabled hides the three flags, Pressed beats
    /// Selected, and Selected beats Highlighted. A selected control under the pointer therefore
    /// shows Selected, and Pressed while it is held down.
    /// </summary>
    protected SelectionState currentSelectionState
    {
        get
        {
            if (!IsInteractable()) return SelectionState.Disabled;
            if (pointerDown) return SelectionState.Pressed;
            if (selected) return SelectionState.Selected;
            if (pointerInside) return SelectionState.Highlighted;
            return SelectionState.Normal;
        }
    }

    /// <summary>
    /// Keeps a graphic assigned before Awake. The result may still be null, which both transition
    /// kinds tolerate.
    /// </summary>
    protected override void Awake() => targetGraphic ??= gameObject.GetComponent<Graphic>();

    protected override void OnEnable() => Refresh(true);

    protected override void OnDisable()
    {
        // A control disabled in mid-press may get no pointer-up or exit, so the flags are cleared
        // here; otherwise it could come back looking pressed.
        pointerInside = pointerDown = selected = false;
        shown = (SelectionState)(-1);
    }

    // Canvas groups can change without telling the control; the state is re-read each frame.
    protected override void Update() => Refresh(false);

    void Refresh(bool instant)
    {
        if (!isActiveAndEnabled && !instant) return;
        var s = currentSelectionState;
        if (s == shown) return;
        // Stored before the transition runs, so an override that leads back here with the same
        // state stops at the comparison above.
        shown = s;
        DoStateTransition(s, instant);
    }

    /// <summary>Shows a state; the default tints or swaps the sprite of <see cref="targetGraphic"/>.</summary>
    protected virtual void DoStateTransition(SelectionState state, bool instant)
    {
        switch (transition)
        {
            case Transition.ColorTint:
                // The switch expression binds tighter than the product, so the multiplier applies
                // to whichever colour is picked.
                var c = state switch
                {
                    SelectionState.Highlighted => colors.highlightedColor,
                    SelectionState.Pressed => colors.pressedColor,
                    SelectionState.Selected => colors.selectedColor,
                    SelectionState.Disabled => colors.disabledColor,
                    _ => colors.normalColor,
                } * colors.colorMultiplier;
                targetGraphic?.CrossFadeColor(c, instant ? 0f : colors.fadeDuration, ignoreTimeScale: true, useAlpha: true);
                break;
            case Transition.SpriteSwap when targetGraphic is Image img:
                // The image's own sprite is read once, before the first swap. Later img.sprite may
                // hold a state sprite, and reading it then would make that the fallback for
                // Normal.
                if (!normalSpriteKnown) { normalSprite = img.sprite; normalSpriteKnown = true; }
                img.sprite = state switch
                {
                    SelectionState.Highlighted => spriteState.highlightedSprite,
                    SelectionState.Pressed => spriteState.pressedSprite,
                    SelectionState.Selected => spriteState.selectedSprite,
                    SelectionState.Disabled => spriteState.disabledSprite,
                    _ => null,
                } ?? normalSprite;
                break;
        }
    }

    public virtual void OnPointerDown(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        // Set even while the control is not interactable: the state getter ranks Disabled first,
        // so the press shows only if the control becomes interactable while still held.
        pointerDown = true;
        Refresh(false);
    }

    public virtual void OnPointerUp(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        pointerDown = false;
        Refresh(false);
    }

    public virtual void OnPointerEnter(PointerEventData eventData) { pointerInside = true; Refresh(false); }
    public virtual void OnPointerExit(PointerEventData eventData) { pointerInside = false; Refresh(false); }

    public virtual void OnSelect(PointerEventData eventData)
    {
        if (!IsInteractable()) return;
        selected = true;
        Refresh(false);
    }

    public virtual void OnDeselect(PointerEventData eventData) { selected = false; Refresh(false); }

    /// <summary>Makes this the event system's selection.</summary>
    public virtual void Select() => EventSystem.current?.SetSelectedGameObject(gameObject);
}
