/*
 * Runs three engine frames and checks that the engine's frame counter agrees.
 */
namespace Game.Tests;

public class SmokeTests : GameFixture
{
    [Fact]
    public void Engine_runs_frames_for_game_code()
    {
        Engine.Runtime.Frames(3);
        Assert.Equal(3, Engine.Time.frameCount);
    }
}
