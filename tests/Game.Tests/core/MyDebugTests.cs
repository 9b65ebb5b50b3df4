/*
 * Separates the two behaviours of MyDebug: the forms without a colour write nothing, while the
 * form with a colour writes one ordinary log line wrapped in a colour tag. Each test captures the
 * log first and then inspects the entries.
 */
using Engine;

namespace Game.Tests.Core;

public class MyDebugTests : GameFixture
{
    [Fact]
    public void Plain_forms_write_nothing_whatever_they_are_given()
    {
        var log = CaptureLog();
        var context = new GameObject("ctx");
        MyDebug.Log(null);
        MyDebug.Log("", context);
        MyDebug.LogWarning(new object());
        MyDebug.LogError(string.Empty, null);
        Assert.Empty(log);
    }

    /// <summary>
    /// Channels become two hex digits each, in the order red, green, blue, alpha: 0.5 gives 80 and
    /// 0.25 gives 40. Values outside 0 to 1 are clamped, so 2 gives FF and -1 gives 00.
    /// </summary>
    [Theory]
    [InlineData(0f, 1f, 0f, 1f, "It's time to update tasks.", "<color=#00FF00FF>It's time to update tasks.</color>")]
    [InlineData(1f, 0.5f, 0f, 0.25f, "x", "<color=#FF800040>x</color>")]
    [InlineData(2f, -1f, 0f, 1f, "clamped", "<color=#FF0000FF>clamped</color>")]
    [InlineData(0f, 0f, 1f, 1f, "", "<color=#0000FFFF></color>")]
    public void Coloured_form_writes_one_info_line_wrapped_in_the_colour_tag(float r, float g, float b, float a, string message, string expected)
    {
        var log = CaptureLog();
        var context = new GameObject("ctx");
        MyDebug.Log(message, new Color(r, g, b, a), context);
        var line = Assert.Single(log);
        Assert.Equal(LogLevel.Log, line.Level);
        Assert.Equal(expected, line.Message);
        Assert.Same(context, line.Context);
    }
}
