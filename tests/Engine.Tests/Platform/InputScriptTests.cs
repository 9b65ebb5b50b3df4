/*
 * Checks the input script, a text format with one event per line that replays keys, mouse and
 * touches at given frames. The first tests parse single lines into events or expect an
 * InputScriptException that names the line and shows it escaped. The later ones wrap a parsed
 * script in an InputScriptDevice, add it to InputDevices and step Runtime.Frame, reading Input
 * after each step. The device must be added before the first frame for the numbers to match.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public class InputScriptTests : EngineFixture
{
    /// <summary>
    /// Events are compared whole, so a field that a line doesn't set must keep its default. Mouse
    /// buttons read as right = 1 and middle = 2. The touch up line also shows that extra blanks and
    /// a trailing # comment are ignored.
    /// </summary>
    public static TheoryData<string, InputScriptEvent> GoodLines => new()
    {
        { "3 key down Escape", new(3, InputScriptEventKind.KeyDown, Key: Key.Escape, Line: 1) },
        { "3 key up LeftShift", new(3, InputScriptEventKind.KeyUp, Key: Key.LeftShift, Line: 1) },
        { "0 mouse move 10.5 -4", new(0, InputScriptEventKind.MouseMove, Position: new Vector2(10.5f, -4f), Line: 1) },
        { "7 mouse down right", new(7, InputScriptEventKind.MouseDown, Button: 1, Line: 1) },
        { "7 mouse up middle", new(7, InputScriptEventKind.MouseUp, Button: 2, Line: 1) },
        { "9 touch down 2 100 200", new(9, InputScriptEventKind.TouchDown, FingerId: 2, Position: new Vector2(100, 200), Line: 1) },
        { "9 touch move 2 110 190", new(9, InputScriptEventKind.TouchMove, FingerId: 2, Position: new Vector2(110, 190), Line: 1) },
        { "  12   touch up 0 1 2   # lift ", new(12, InputScriptEventKind.TouchUp, FingerId: 0, Position: new Vector2(1, 2), Line: 1) },
        { "5 click FastAccessCard0", new(5, InputScriptEventKind.Click, Name: "FastAccessCard0", Line: 1) },
        { "5 mouse wheel -2", new(5, InputScriptEventKind.MouseWheel, Wheel: -2f, Line: 1) },
    };

    [Theory]
    [MemberData(nameof(GoodLines))]
    public void Each_event_kind_reads_into_one_event(string line, InputScriptEvent expected)
    {
        var script = InputScript.Parse(line);
        Assert.Equal(new[] { expected }, script.Events);
    }

    [Theory]
    [InlineData("1 key down W\nx key down W", 2, "frame")]
    [InlineData("# only a comment\n\n1 key press W", 3, "key action")]
    [InlineData("1 key down w", 1, "unknown key")]
    [InlineData("1 key down 65", 1, "unknown key")]
    [InlineData("1 key down None", 1, "unknown key")]
    [InlineData("1 key down W extra", 1, "expected")]
    [InlineData("1 mouse down thumb", 1, "mouse button")]
    [InlineData("1 mouse move 10", 1, "expected")]
    [InlineData("1 mouse move 10 NaN", 1, "coordinate")]
    [InlineData("1 mouse wheel", 1, "expected")]
    [InlineData("1 mouse wheel up", 1, "coordinate")]
    [InlineData("1 touch down -1 0 0", 1, "finger id")]
    [InlineData("1 touch tap 0 0 0", 1, "touch action")]
    [InlineData("-1 key down W", 1, "frame")]
    [InlineData("1 joystick down A", 1, "unknown device")]
    [InlineData("1 key", 1, "expected")]
    public void A_bad_line_is_reported_with_its_line_number(string text, int line, string reason)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.Equal(line, e.Line);
        Assert.StartsWith($"moves.txt line {line}:", e.Message);
        Assert.Contains(reason, e.Message);
    }

    [Theory]
    [InlineData("1 key down W\u001b[2J", "W\\x1B[2J")]
    [InlineData("1 key down \u0007\u0008Q", "\\x07\\x08Q")]
    [InlineData("1 key down W\u202Eevil", "W\\u202Eevil")]
    [InlineData("1 key dow\tn W", "dow\\tn")]
    [InlineData("1 key down C:\\x", "C:\\\\x")]
    public void A_bad_line_is_shown_escaped_never_byte_for_byte(string text, string shown)
    {
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse(text, "moves.txt"));
        Assert.Contains(shown, e.Message);
        // Format characters aren't control characters to char.IsControl, so the category test is
        // needed to catch U+202E.
        Assert.DoesNotContain(e.Message, c => char.IsControl(c) || char.GetUnicodeCategory(c) == System.Globalization.UnicodeCategory.Format);
    }

    [Fact]
    public void Printable_text_beyond_latin_is_shown_as_it_is()
    {
        // The emoji is a surrogate pair in UTF-16, so escaping char by char without regard to
        // pairs would break it.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Parse("1 клавиша down 😀", "moves.txt"));
        Assert.Contains("\"1 клавиша down 😀\"", e.Message);
    }

    [Fact]
    public void A_missing_file_is_an_input_script_error()
    {
        // A failed read must surface as the parser's own exception type, so callers need to catch
        // only one.
        var e = Assert.Throws<InputScriptException>(() => InputScript.Load(Path.Combine(DataDir, "nope.txt")));
        Assert.Contains("cannot read", e.Message);
    }

    [Fact]
    public void A_wheel_line_turns_the_scroll_wheel_axis_for_its_frame_only()
    {
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse("2 mouse wheel 1\n3 mouse wheel -3")));

        Runtime.Frame(); // 1
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
        Runtime.Frame(); // 2
        // Only the sign is checked on the axis; the exact notches are read from mouseScrollDelta.
        Assert.True(Input.GetAxis("Mouse ScrollWheel") > 0f);
        Assert.Equal(1f, Input.mouseScrollDelta.Y);
        Runtime.Frame(); // 3
        Assert.Equal(-3f, Input.mouseScrollDelta.Y);
        Runtime.Frame(); // 4
        // No line covers frame 4, so the wheel must fall back to zero by itself.
        Assert.Equal(0f, Input.GetAxis("Mouse ScrollWheel"));
    }

    [Fact]
    public void Replay_drives_keys_mouse_and_touches_frame_by_frame()
    {
        // The release of W stands before its press, so replaying in text order would give the
        // wrong result. Lines for the same frame, such as the mouse and touch presses in frame 3,
        // must all take effect together.
        var script = InputScript.Parse("""
            # out of order on purpose: replay goes by frame
            4 key up W
            2 key down W
            2 mouse move 50 60
            3 mouse down left
            3 touch down 1 10 10
            4 touch move 1 20 15
            5 touch up 1 20 15
            5 mouse up left
            """);
        InputDevices.Instance.AddDevice(new InputScriptDevice(script));

        Runtime.Frame(); // 1
        Assert.False(Input.GetKey(Key.W));
        Runtime.Frame(); // 2
        Assert.True(Input.GetKeyDown(Key.W));
        Assert.Equal(new Vector2(50, 60), Input.mousePosition);
        Runtime.Frame(); // 3
        Assert.True(Input.GetKey(Key.W));
        // The key is still held, but its press belonged to frame 2 only.
        Assert.False(Input.GetKeyDown(Key.W));
        Assert.True(Input.GetMouseButtonDown(0));
        Assert.Equal(TouchPhase.Began, Assert.Single(Input.Touches).phase);
        Runtime.Frame(); // 4
        Assert.True(Input.GetKeyUp(Key.W));
        Assert.True(Input.GetMouseButton(0));
        var moved = Assert.Single(Input.Touches);
        // The finger went from (10, 10) to (20, 15), which gives a delta of (10, 5).
        Assert.Equal((1, TouchPhase.Moved, new Vector2(20, 15), new Vector2(10, 5)), (moved.fingerId, moved.phase, moved.position, moved.deltaPosition));
        Runtime.Frame(); // 5
        Assert.True(Input.GetMouseButtonUp(0));
        // An ended touch is still listed in the frame of its release and is gone in the next.
        Assert.Equal(TouchPhase.Ended, Assert.Single(Input.Touches).phase);
        Runtime.Frame(); // 6
        Assert.Empty(Input.Touches);
        Assert.False(Input.anyKey);
    }
}
