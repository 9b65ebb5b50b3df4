using System.Numerics;
using System.Text;
using Engine;

namespace Hollin;

/// <summary>The on-screen overlay that lists the failures met while the self-creating services started.</summary>
public partial class GUILogs : Behaviour
{
    const float P_DEL = 50f;
    const float L_DEL = 25f;
    const float LEN_KOEF = 2f;

    int size;
    int maxLenght;
    List<string>? messages;
    internal Vector2 scrollPosition;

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
