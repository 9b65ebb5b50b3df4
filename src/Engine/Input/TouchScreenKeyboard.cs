namespace Engine;

/// <summary>
/// The on-screen text entry: opened with a text, it takes the characters typed on the keyboard (Backspace removes
/// the last one, Enter finishes, Escape cancels) until it is closed. On a desktop it draws a single-line bar at the
/// bottom of the window; headless it works the same without drawing. One entry is open at a time: opening another
/// closes the first.
/// </summary>
public sealed class TouchScreenKeyboard
{
    public enum Status { Visible, Done, Canceled, LostFocus }

    /// <summary>Single line, at most this many characters, unless the caller asks for fewer.</summary>
    public const int MaxCharacters = 20;

    internal static TouchScreenKeyboard? open;

    string entered;

    TouchScreenKeyboard(string text, int characterLimit)
    {
        this.characterLimit = characterLimit <= 0 ? MaxCharacters : Math.Min(characterLimit, MaxCharacters);
        entered = Clip(text ?? "");
    }

    static TouchScreenKeyboard() => Runtime.RegisterReset(static () => { open = null; hideInput = false; });

    public static bool isSupported => true;

    /// <summary>When set, the bar shows no text (the caller shows it in its own field).</summary>
    public static bool hideInput { get; set; }

    /// <summary>The entry that takes typed characters now, or none.</summary>
    public static TouchScreenKeyboard? current => open;

    public int characterLimit { get; }

    public Status status { get; private set; } = Status.Visible;

    public bool active
    {
        get => status == Status.Visible && ReferenceEquals(open, this);
        set
        {
            if (value) return;
            if (status == Status.Visible) status = Status.LostFocus;
            if (ReferenceEquals(open, this)) { open = null; Input.textFocusEndedFrame = Time.frameCount; }
        }
    }

    public string text
    {
        get => entered;
        set => entered = Clip(value ?? "");
    }

    /// <summary>Opens the entry with a text (cut to the limit). The layout and style arguments of a phone keyboard have no meaning here.</summary>
    public static TouchScreenKeyboard Open(string text, int characterLimit = MaxCharacters)
    {
        Runtime.GetOrAddSystem<TextEntrySystem>();
        if (open is { } previous) previous.active = false;
        var keyboard = new TouchScreenKeyboard(text, characterLimit);
        open = keyboard;
        return keyboard;
    }

    /// <summary>Takes this frame's typed characters and editing keys.</summary>
    internal void Feed(string typed, bool backspace, bool enter, bool escape)
    {
        if (status != Status.Visible) return;
        foreach (var ch in typed)
        {
            // Single line: a typed line break finishes the entry, other control characters mean nothing here.
            if (ch is '\n' or '\r') { enter = true; break; }
            if (ch == '\b') { backspace = true; continue; }
            if (char.IsControl(ch)) continue;
            if (entered.Length < characterLimit) entered += ch;
        }
        if (backspace && entered.Length > 0) entered = entered[..^1];
        if (escape) Finish(Status.Canceled);
        else if (enter) Finish(Status.Done);
    }

    void Finish(Status how)
    {
        status = how;
        if (ReferenceEquals(open, this)) { open = null; Input.textFocusEndedFrame = Time.frameCount; }
    }

    string Clip(string s)
    {
        if (s.Length > characterLimit) s = s[..characterLimit];
        return s.Replace("\r", "").Replace("\n", "");
    }
}
