using System.Numerics;
using System.Text;
using Engine;
using Engine.UI;

namespace Hollin;

/// <summary>The on-screen overlay that lists the failures met while the self-creating services started.</summary>
public class GUILogs : Behaviour
{
    const float P_DEL = 50f;
    const float L_DEL = 25f;
    const float LEN_KOEF = 2f;

    int size;
    int maxLenght;
    List<string>? messages;
    internal Vector2 scrollPosition;

    // Wrapped copies for drawing, redone when the list or the line length changes.
    readonly List<string> shown = new();
    int shownFor = -1, shownLength = -1;

    public int Size => size;
    public int MaxLength => maxLenght;
    public IReadOnlyList<string>? Messages => messages;

    public void SetMessages(List<string> list) => messages = list;

    public void AddMessage(string text) => (messages ??= new List<string>()).Add(text);

    protected override void Start() => ComputeSizes(Screen.width, Screen.height);

    // Font size follows the screen: a tall screen divides its height by 50, a wide one by 25.
    internal void ComputeSizes(int screenWidth, int screenHeight)
    {
        float t = MathUtil.Clamp01(((float)screenWidth / screenHeight - 0.5f) / 1.5f);
        float divisor = P_DEL + (L_DEL - P_DEL) * t;
        size = (int)(screenHeight / divisor);
        maxLenght = (int)(screenWidth * LEN_KOEF / size) - 1;
    }

    protected override void OnGUI()
    {
        if (messages is null || messages.Count == 0) return;
        int savedFontSize = Gui.skin.fontSize;
        Gui.skin.fontSize = size;
        try { Draw(); }
        finally { Gui.skin.fontSize = savedFontSize; }
    }

    void Draw()
    {
        float width = Screen.width;
        float rowHeight = size * 2f;
        if (Gui.Button(new Rect(0f, 0f, width * 0.5f, rowHeight), "Copy all to Clipboard")) CopyAllToClipboard();
        if (Gui.Button(new Rect(width * 0.5f, 0f, width * 0.5f, rowHeight), "Close"))
        {
            Close();
            return;
        }

        RefreshShown();
        float lineHeight = size * 1.25f;
        float fieldWidth = width - Gui.skin.scrollbarWidth;
        float total = 0f;
        foreach (var text in shown) total += FieldHeight(text, lineHeight);
        scrollPosition = Gui.BeginScrollView(new Rect(0f, rowHeight, width, Screen.height - rowHeight), scrollPosition, new Rect(0f, 0f, fieldWidth, total));
        float y = 0f;
        foreach (var text in shown)
        {
            float h = FieldHeight(text, lineHeight);
            // The field shows the wrapped copy; whatever is typed into it is not kept.
            Gui.TextField(new Rect(0f, y, fieldWidth, h), text);
            y += h;
        }
        Gui.EndScrollView();
    }

    float FieldHeight(string text, float lineHeight)
    {
        int lines = 1;
        foreach (var c in text) if (c == '\n') lines++;
        return lines * lineHeight + Gui.skin.padding * 2f;
    }

    void RefreshShown()
    {
        if (shownFor == messages!.Count && shownLength == maxLenght) return;
        shown.Clear();
        foreach (var m in messages) shown.Add(Wrap(m, maxLenght));
        shownFor = messages.Count;
        shownLength = maxLenght;
    }

    /// <summary>Every message followed by a line break and an empty line.</summary>
    public string AllMessagesText()
    {
        var sb = new StringBuilder();
        if (messages is not null)
            foreach (var m in messages) sb.Append(m).Append('\n').Append('\n');
        return sb.ToString();
    }

    public void CopyAllToClipboard() => AllMessagesText().CopyToClipboard();

    public void Close() => Destroy(gameObject);

    /// <summary>A copy of <paramref name="message"/> with a space and a line feed inserted after every <paramref name="maxLength"/> characters of a line.</summary>
    public static string Wrap(string message, int maxLength)
    {
        var sb = new StringBuilder(message);
        int next = maxLength;
        for (int i = 0; i < sb.Length; i++)
        {
            if (sb[i] == '\n') next = i + maxLength;
            else if (i == next)
            {
                sb.Insert(next, " \n");
                i = next + 2;
                next += maxLength + 3;
            }
        }
        return sb.ToString();
    }
}
