/*
 * Pins how the end-of-frame event behaves in headless frames: each frame raises it once, a handler
 * may remove itself while it is being raised, and a handler that throws neither stops the next one
 * nor breaks the frame.
 */
namespace Engine.Tests.Rendering;

public class RenderPipelineTests : EngineFixture
{
    [Fact]
    public void End_of_frame_rendering_is_raised_once_a_frame_headless_and_a_handler_can_unsubscribe_itself()
    {
        int calls = 0, frameSeen = 0;
        Action? once = null;
        // The variable is declared as null first so that the lambda can name itself. A later call
        // would overwrite frameSeen, so its staying at 1 after three frames shows a single run.
        once = () => { frameSeen = Time.frameCount; RenderPipeline.endFrameRendering -= once!; };
        RenderPipeline.endFrameRendering += () => calls++;
        RenderPipeline.endFrameRendering += once;
        Runtime.Frames(3);
        Assert.Equal(3, calls);
        Assert.Equal(1, frameSeen);
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var log = CaptureLog();
        int calls = 0;
        // The throwing handler subscribes first, so the counter moves only if the raise carries on
        // past the failure.
        RenderPipeline.endFrameRendering += () => throw new InvalidOperationException("boom");
        RenderPipeline.endFrameRendering += () => calls++;
        Runtime.Frame();
        Assert.Equal(1, calls);
        Assert.Contains(log, e => e.Message.Contains("boom"));
    }
}
