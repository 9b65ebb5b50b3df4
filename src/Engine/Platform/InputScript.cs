using System.Globalization;
using System.Numerics;

namespace Engine;

/// <summary>
/// A recorded stream of input, one event a line; "#" starts a comment. Events of frame N take effect in the
/// Nth frame (the first frame is 1; 0 also means the first frame). Coordinates are window pixels, top left origin.
/// <code>
/// FRAME key down NAME | FRAME key up NAME        (NAME as in <see cref="Key"/>: Escape, W, Space, LeftShift)
/// FRAME mouse move X Y
/// FRAME mouse down BUTTON | FRAME mouse up BUTTON (left, right, middle)
/// FRAME mouse wheel DELTA                         (notches; positive turns the wheel away from the user)
/// FRAME touch down ID X Y | FRAME touch move ID X Y | FRAME touch up ID X Y
/// FRAME click NAME                               (the first visible UI element of that own name: down now, up next frame)
/// FRAME text STRING                            (types the characters of STRING, inner blanks included)
/// FRAME dev NAME ARGS...                         (calls the developer hook registered as NAME, see <see cref="DevCommands"/>)
/// </code>
/// </summary>
public sealed class InputScript
{
    public IReadOnlyList<InputScriptEvent> Events { get; }

    InputScript(List<InputScriptEvent> events) => Events = events;

    public static InputScript Load(string path)
    {
        string text;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            throw new InputScriptException(path, 0, "cannot read the file (" + e.Message + ")", "");
        }
        return Parse(text, path);
    }

    /// <summary>Reads a whole script; the first bad line throws <see cref="InputScriptException"/> with its 1-based number.</summary>
    public static InputScript Parse(string text, string source = "input script")
    {
        var events = new List<InputScriptEvent>();
        var lines = text.Split('\n');
        for (int i = 0; i < lines.Length; i++)
        {
            var raw = lines[i].TrimEnd('\r');
            int hash = raw.IndexOf('#');
            var body = (hash >= 0 ? raw[..hash] : raw).Trim();
            if (body.Length == 0) continue;
            var parts = body.Split((char[]?)null, StringSplitOptions.RemoveEmptyEntries);
            try { events.Add(parts.Length >= 2 && parts[1] == "text" ? ParseText(body, parts, i + 1) : ParseLine(parts, i + 1)); }
            catch (FormatException e) { throw new InputScriptException(source, i + 1, e.Message, raw.Trim()); }
        }
        // Stable: events of one frame keep their file order.
        var ordered = events.Select((e, idx) => (e, idx)).OrderBy(p => p.e.Frame).ThenBy(p => p.idx).Select(p => p.e).ToList();
        return new InputScript(ordered);
    }

    static InputScriptEvent ParseLine(string[] p, int line)
    {
        if (p.Length < 3) throw new FormatException("expected FRAME DEVICE ACTION ...");
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new FormatException($"frame '{p[0]}' is not a non-negative whole number");
        string device = p[1], action = p[2];
        switch (device)
        {
            case "key":
                Expect(p, 4, "FRAME key down|up NAME");
                var key = ParseKey(p[3]);
                return action switch
                {
                    "down" => new(frame, InputScriptEventKind.KeyDown, Key: key, Line: line),
                    "up" => new(frame, InputScriptEventKind.KeyUp, Key: key, Line: line),
                    _ => throw new FormatException($"unknown key action '{action}' (down, up)"),
                };
            case "mouse":
                switch (action)
                {
                    case "move":
                        Expect(p, 5, "FRAME mouse move X Y");
                        return new(frame, InputScriptEventKind.MouseMove, Position: new Vector2(Coord(p[3]), Coord(p[4])), Line: line);
                    case "down":
                    case "up":
                        Expect(p, 4, $"FRAME mouse {action} left|right|middle");
                        int button = p[3] switch
                        {
                            "left" => 0,
                            "right" => 1,
                            "middle" => 2,
                            _ => throw new FormatException($"unknown mouse button '{p[3]}' (left, right, middle)"),
                        };
                        return new(frame, action == "down" ? InputScriptEventKind.MouseDown : InputScriptEventKind.MouseUp, Button: button, Line: line);
                    case "wheel":
                        Expect(p, 4, "FRAME mouse wheel DELTA");
                        return new(frame, InputScriptEventKind.MouseWheel, Wheel: Coord(p[3]), Line: line);
                    default:
                        throw new FormatException($"unknown mouse action '{action}' (move, down, up, wheel)");
                }
            case "touch":
                var kind = action switch
                {
                    "down" => InputScriptEventKind.TouchDown,
                    "move" => InputScriptEventKind.TouchMove,
                    "up" => InputScriptEventKind.TouchUp,
                    _ => throw new FormatException($"unknown touch action '{action}' (down, move, up)"),
                };
                Expect(p, 6, $"FRAME touch {action} ID X Y");
                if (!int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out int id))
                    throw new FormatException($"finger id '{p[3]}' is not a non-negative whole number");
                return new(frame, kind, FingerId: id, Position: new Vector2(Coord(p[4]), Coord(p[5])), Line: line);
            case "dev":
                return new(frame, InputScriptEventKind.Dev, Name: action, Line: line, Text: string.Join(' ', p.Skip(3)));
            case "click":
                // A name with blanks in it is a text shown on screen ("Copy to Clipboard").
                return new(frame, InputScriptEventKind.Click, Name: string.Join(' ', p.Skip(2)), Line: line);
            default:
                throw new FormatException($"unknown device '{device}' (key, mouse, touch, click, text, dev)");
        }
    }

    static InputScriptEvent ParseText(string body, string[] p, int line)
    {
        if (!int.TryParse(p[0], NumberStyles.None, CultureInfo.InvariantCulture, out int frame))
            throw new FormatException($"frame '{p[0]}' is not a non-negative whole number");
        if (p.Length < 3) throw new FormatException("expected FRAME text STRING");
        // The text is everything after the word "text", so a name with blanks inside types as written.
        int at = body.IndexOf("text", p[0].Length, StringComparison.Ordinal) + "text".Length;
        return new(frame, InputScriptEventKind.Text, Line: line, Text: body[at..].Trim());
    }

    static void Expect(string[] p, int count, string form)
    {
        if (p.Length != count) throw new FormatException($"expected {form}");
    }

    static Key ParseKey(string name)
    {
        // Enum.TryParse would also take numbers and comma lists; only exact names are keys here.
        if (name.Length > 0 && char.IsLetter(name[0]) && Enum.TryParse<Key>(name, ignoreCase: false, out var k) && Enum.IsDefined(k) && k != Key.None && k.ToString() == name)
            return k;
        throw new FormatException($"unknown key '{name}'");
    }

    static float Coord(string s)
    {
        if (!float.TryParse(s, NumberStyles.Float, CultureInfo.InvariantCulture, out float v) || !float.IsFinite(v))
            throw new FormatException($"coordinate '{s}' is not a number");
        return v;
    }
}
