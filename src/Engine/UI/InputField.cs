/*
 * Holds a field's text, caret and focus, and mirrors them into a Text, a placeholder and a caret
 * image created on demand. A click or selection starts editing through ActivateInputField; Enter,
 * Escape, deselection, disabling or loss of interactability ends it through DeactivateInputField.
 * These two must stay paired, since they take and release the text focus in Input. While focused,
 * Update reads the keys, sends typed characters through Append and stores text changes through
 * SetText, which raises onValueChanged.
 */
using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A one-line text entry: click to focus, type, Enter or a click elsewhere ends editing. Each typed character
/// passes <see cref="onValidateInput"/>, which returns the character to insert or '\0' to drop it.
/// </summary>
public class InputField : Selectable, IPointerClickHandler
{
    public delegate char OnValidateInput(string text, int charIndex, char addedChar);

    /// <summary>Single line: Enter ends editing. Multi-line: Enter is typed as a line feed (through validation).</summary>
    public enum LineType { SingleLine = 0, MultiLineNewline = 2 }

    public Text? textComponent;
    public Graphic? placeholder;
    /// <summary>0 means no limit.</summary>
    public int characterLimit;
    public bool readOnly;
    public Color caretColor = new(0.2f, 0.2f, 0.2f);
    public float caretBlinkRate = 0.85f;
    public int caretWidth = 2;
    public EngineEvent<string> onValueChanged = new();
    public EngineEvent<string> onEndEdit = new();
    public OnValidateInput? onValidateInput;
    public LineType lineType = LineType.SingleLine;

    string value = "";
    int caret;
    bool focused;
    float blinkStart;
    Image? caretImage;

    public string text
    {
        get => value;
        set => SetText(value, true);
    }

    public bool isFocused => focused;

    public int caretPosition
    {
        get => caret;
        // Clamping lets the arrow keys step past either end harmlessly. Restarting the blink makes
        // the caret visible right after a move.
        set { caret = Math.Clamp(value, 0, this.value.Length); blinkStart = Time.unscaledTime; }
    }

    public void SetTextWithoutNotify(string input) => SetText(input, false);

    void SetText(string? input, bool notify)
    {
        input ??= "";
        if (characterLimit > 0 && input.Length > characterLimit) input = input[..characterLimit];
        // Unchanged text raises no event, but the display is still refreshed.
        if (input == value) { Show(); return; }
        value = input;
        // Shorter text pulls the caret in: going from "hello" with the caret at 5 to "hi" leaves
        // it at 2. The event comes last, so handlers see text, caret and display in agreement.
        caret = Math.Min(caret, value.Length);
        Show();
        if (notify) onValueChanged.Invoke(value);
    }

    void Show()
    {
        if (textComponent is not null) textComponent.text = value;
        if (placeholder is not null) placeholder.enabled = value.Length == 0;
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        Show();
    }

    protected override void OnDisable()
    {
        // Ending the edit here releases the text focus and raises onEndEdit even when the field is
        // disabled while being typed in.
        if (focused) DeactivateInputField();
        base.OnDisable();
        if (caretImage is not null) caretImage.enabled = false;
    }

    public void ActivateInputField()
    {
        if (!isActiveAndEnabled || !IsInteractable() || focused) return;
        // Set before the selection call below, which can lead to OnSelect and back into this
        // method; the focused check then stops a second TextFocusTaken.
        focused = true;
        Input.TextFocusTaken();
        caret = value.Length;
        blinkStart = Time.unscaledTime;
        if (EventSystem.current is { } es && !ReferenceEquals(es.currentSelectedGameObject, gameObject)) es.SetSelectedGameObject(gameObject);
    }

    public void DeactivateInputField()
    {
        if (!focused) return;
        // Cleared before the event, so a later deselect or a call from a handler does nothing and
        // each edit ends once. Escape also comes through here, and the typed text is kept.
        focused = false;
        Input.TextFocusReleased();
        if (caretImage is not null) caretImage.enabled = false;
        onEndEdit.Invoke(value);
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        ActivateInputField();
    }

    public override void OnSelect(PointerEventData eventData)
    {
        base.OnSelect(eventData);
        ActivateInputField();
    }

    public override void OnDeselect(PointerEventData eventData)
    {
        DeactivateInputField();
        base.OnDeselect(eventData);
    }

    protected override void Update()
    {
        base.Update();
        if (!focused) return;
        if (!IsInteractable()) { DeactivateInputField(); return; }
        if (!readOnly)
        {
            foreach (var ch in Input.inputString)
            {
                if (ch is '\n' or '\r')
                {
                    // Characters after the line break in this frame's input are not read.
                    if (lineType == LineType.SingleLine) { DeactivateInputField(); return; }
                    Append('\n');
                    continue;
                }
                if (char.IsControl(ch)) continue;
                Append(ch);
            }
            if (Input.GetKeyDownRaw(Key.Backspace) && caret > 0)
            {
                // The caret steps back first, so it indexes the character to remove: "abc" with
                // the caret at 2 becomes "ac" with the caret at 1.
                caret--;
                SetText(value.Remove(caret, 1), true);
            }
            if (Input.GetKeyDownRaw(Key.Delete) && caret < value.Length) SetText(value.Remove(caret, 1), true);
            // A field that validates its input decides what a tab means (a console completes with it).
            if (Input.GetKeyDownRaw(Key.Tab) && onValidateInput is not null) Append('\t');
        }
        // Caret movement stays outside the readOnly check, so it works in read-only fields too.
        if (Input.GetKeyDownRaw(Key.Left)) caretPosition = caret - 1;
        if (Input.GetKeyDownRaw(Key.Right)) caretPosition = caret + 1;
        if (Input.GetKeyDownRaw(Key.Home)) caretPosition = 0;
        if (Input.GetKeyDownRaw(Key.End)) caretPosition = value.Length;
        bool enter = Input.GetKeyDownRaw(Key.Enter) || Input.GetKeyDownRaw(Key.KpEnter);
        if (enter && lineType != LineType.SingleLine && !readOnly) Append('\n');
        else if (enter || Input.GetKeyDownRaw(Key.Escape))
        {
            DeactivateInputField();
            return;
        }
        // A validator or an onValueChanged handler may have ended the edit during this frame;
        // without this check UpdateCaret could show the caret again.
        if (!focused) return;
        UpdateCaret();
    }

    /// <summary>Inserts a typed character at the caret, after validation and the length limit.</summary>
    public void Append(char ch)
    {
        if (readOnly) return;
        if (characterLimit > 0 && value.Length >= characterLimit) return;
        if (onValidateInput is not null) ch = onValidateInput(value, caret, ch);
        if (ch == '\0') return;
        // The text is read after validation, so changes made by the validator count. The caret
        // advances before SetText, so handlers see it past the new character: "ab" with x at 1
        // gives "axb" and caret 2.
        var next = value.Insert(caret, ch.ToString());
        caret++;
        SetText(next, true);
    }

    void UpdateCaret()
    {
        if (textComponent is null) return;
        if (caretImage is null || !EngineObject.IsAlive(caretImage))
        {
            var go = new GameObject("Caret");
            go.transform.SetParent(textComponent.transform, false);
            var rt = go.AddComponent<RectTransform>();
            rt.anchorMin = new Vector2(0, 0); rt.anchorMax = new Vector2(0, 1);
            rt.pivot = new Vector2(0, 0.5f);
            caretImage = go.AddComponent<Image>();
            caretImage.raycastTarget = false;
        }
        var layout = textComponent.GetLayout();
        float before = (textComponent.font ?? UiFont.Default).MeasureWidth(value.AsSpan(0, Math.Min(caret, value.Length)), textComponent.fontSize);
        // The alignment's remainder by 3 is its column, 0 to 2, which shares out the free width:
        // 200 wide with 120 of text, centred, gives 80 * 1 * 0.5 = 40.
        float lineOffset = (textComponent.rectTransform.rect.width - layout.width) * ((int)textComponent.alignment % 3) * 0.5f;
        var crt = caretImage.rectTransform;
        var pos = new Vector2(lineOffset + before, 0);
        if (crt.anchoredPosition != pos) crt.anchoredPosition = pos;
        var size = new Vector2(caretWidth, -4);
        if (crt.sizeDelta != size) crt.sizeDelta = size;
        caretImage.color = caretColor;
        // The cycle has length 2 and is on for its first half. At rate 0.85, 0.7 seconds give 0.7
        // * 0.85 * 2 = 1.19, so the caret is off. A rate of zero or less keeps it on.
        bool blinkOn = caretBlinkRate <= 0 || ((Time.unscaledTime - blinkStart) * caretBlinkRate * 2f % 2f) < 1f;
        caretImage.enabled = blinkOn;
    }
}
