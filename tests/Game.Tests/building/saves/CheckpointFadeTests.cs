/*
 * Times the fade panel frame by frame, first alone and then as the cover for a checkpoint load.
 * Seconds turns time into frames at 60 a second, and the asserts sit just before and just after
 * each expected moment. The promise given to StartFadeAsync completes when the screen is covered,
 * and that is the point at which the checkpoint load finishes too.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Engine.UI;
using TestSupport;

namespace Game.Tests.building.saves;

public class CheckpointFadeTests : GameFixture
{
    static FadePanel Panel()
    {
        var fade = new GameObject("FadePanel").AddComponent<FadePanel>();
        fade.image = fade.gameObject.AddComponent<Image>();
        fade.gameObject.SetActive(false);
        return fade;
    }

    static void Seconds(float s) => Runtime.Frames((int)MathF.Round(s * 60f));

    [Theory]
    [InlineData(1f, 0.5f, 2.0f)]    // the checkpoint's: covered at half a second, one second held, clear at two
    [InlineData(3f, 1.5f, 4.0f)]
    [InlineData(null, 1.0f, 3.0f)]  // the plain fade keeps a second in and a second out
    public void The_fade_covers_the_screen_at_half_its_total_and_clears_at_the_end(float? total, float covered, float cleared)
    {
        // For a total of 1 the stops fall at 0.45, 0.55, 1.95 and 2.05 seconds. Alpha is near 0.9
        // at the first, 1 at the second, near 0.1 at the third and 0 at the last.
        var fade = Panel();
        var promise = new Utility.Promise();
        if (total is { } t) fade.StartFadeAsync(promise, t); else fade.StartFadeAsync(promise);
        Seconds(covered - 0.05f);
        Assert.False(promise.Task.IsCompleted);
        Assert.InRange(fade.image!.color.a, 0.8f, 0.99f);
        Seconds(0.1f);
        Assert.True(promise.Task.IsCompletedSuccessfully);
        Assert.Equal(1f, fade.image.color.a);
        Seconds(cleared - covered - 0.1f);
        Assert.True(fade.gameObject.activeSelf);
        Assert.InRange(fade.image.color.a, 0.01f, 0.2f);
        Seconds(0.1f);
        Assert.False(fade.gameObject.activeSelf);
        Assert.Equal(0f, fade.image.color.a);
    }

    [Fact]
    public void The_checkpoint_comes_back_once_its_fade_has_covered_the_screen_half_a_second_in()
    {
        using var _ = MainThread.Use();
        Prefs.SetInt("IsTutorialDone", 1);
        var world = SaveWorld.Build();
        var fade = Panel();
        Seconds(3f); // the start-up's own fade is over
        world.Place("wall", new Vector3(20, 0, 0));
        world.Saves.SaveCheckPoint();
        world.Place("wall", new Vector3(22, 0, 0));
        Runtime.Frame();
        var load = world.Saves.LoadCheckPoint();
        Seconds(0.4f);
        Assert.False(load.IsCompleted);
        // Both walls still stand at 0.4 seconds, before the cover. After the load the count is 6,
        // because the wall placed after the save is gone.
        Assert.Equal(7, world.LiveParts().Count);
        Seconds(0.2f);
        Assert.True(load.IsCompletedSuccessfully);
        Runtime.Frame();
        Assert.Equal(6, world.LiveParts().Count);
        Assert.Equal(1f, fade.image!.color.a);
    }
}
