/*
 * Runs a parsed input script through four engine frames and checks that its dev lines call the
 * handler registered under that name, while an unknown name and a message returned by the handler
 * each become a logged error.
 */
namespace Engine.Tests.UI;

public class ScriptedDevCommandTests : UiFixture
{
    [Fact]
    public void Dev_lines_reach_their_handler_and_an_unknown_name_or_a_refusal_is_an_input_script_error()
    {
        var calls = new List<string>();
        DevCommands.Register("probe", args =>
        {
            calls.Add(string.Join("|", args));
            return args.Count > 0 && args[0] == "no" ? "told to refuse" : null;
        });
        var log = CaptureLog();
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(
            "1 dev probe 0 MoveToPoint MoveTarget\n2 dev nosuch x\n3 dev probe no\n4 key down W\n4 dev probe")));

        for (int i = 0; i < 4; i++) Runtime.Frame();

        // The last entry is empty because a bare "dev probe" passes no arguments, which is also
        // why the handler checks the count before reading the first one.
        Assert.Equal(new[] { "0|MoveToPoint|MoveTarget", "no", "" }, calls);
        var errors = log.Where(e => e.Level == LogLevel.Error).ToList();
        Assert.Equal(2, errors.Count);
        Assert.All(errors, e => Assert.StartsWith("Input script", e.Message));
        Assert.Contains("frame 2", errors[0].Message);
        Assert.Contains("nosuch", errors[0].Message);
        Assert.Contains("frame 3", errors[1].Message);
        Assert.Contains("told to refuse", errors[1].Message);
        Assert.True(Input.GetKey(Key.W));
    }
}
