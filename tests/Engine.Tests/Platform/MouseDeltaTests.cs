/*
 * Sets pointer positions through InputFeed, runs one frame at a time and checks the mouse delta.
 * After SkipMouseDelta two frames report no motion, though the position still updates.
 */
using System.Numerics;

namespace Engine.Tests.Platform;

public class MouseDeltaTests : EngineFixture
{
    [Fact]
    public void A_skipped_pointer_jump_is_no_motion_for_two_frames_then_motion_counts_again()
    {
        InputFeed.SetMousePosition(new Vector2(10, 10));
        Runtime.Frames(1);
        Assert.Equal(new Vector2(10, 10), Engine.Input.mouseDelta);

        InputFeed.SkipMouseDelta();
        InputFeed.SetMousePosition(new Vector2(640, 360));
        Runtime.Frames(1);
        Assert.Equal(Vector2.Zero, Engine.Input.mouseDelta);
        Assert.Equal(new Vector2(640, 360), Engine.Input.mousePosition);
        InputFeed.SetMousePosition(new Vector2(700, 360));
        Runtime.Frames(1);
        Assert.Equal(Vector2.Zero, Engine.Input.mouseDelta);

        InputFeed.SetMousePosition(new Vector2(705, 358));
        Runtime.Frames(1);
        // Measured from the last skipped position: 705 - 700 = 5 and 358 - 360 = -2. The axis
        // below reads a tenth of that, 0.5.
        Assert.Equal(new Vector2(5, -2), Engine.Input.mouseDelta);
        Assert.Equal(0.5f, Engine.Input.GetAxis("Mouse X"), 4);
    }
}
