/*
 * Tests three UI components: SafeArea, which moves side elements away from a screen inset,
 * ImageAnimator, which steps through sprites, and ImageBlink, which drives an image's alpha from a
 * curve. The tests set up public fields on fresh objects and then advance the engine frame by
 * frame. With 0.125 s frames, the expected timer values are exact binary fractions, so several can
 * be compared without a tolerance.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.Utils;

public class UiComponentsTests : GameFixture
{
    // Frames of an eighth of a second keep the timers exact.
    public UiComponentsTests() : base(0.125) { }

    /// <summary>
    /// The y value of 7 is there to show that the horizontal shifts leave it alone.
    /// </summary>
    static RectTransform Element(string name, float x) => UiRect.Create(name, null, Vector2.Zero, new Vector2(x, 7));

    SafeArea MakeSafeArea(out RectTransform left, out RectTransform right)
    {
        left = Element("left", 10);
        right = Element("right", -10);
        var sa = new GameObject("sa").AddComponent<SafeArea>();
        sa.leftSide.Add(left);
        sa.rightSide.Add(right);
        return sa;
    }

    [Theory]
    [InlineData(40f, 0f)]
    [InlineData(60f, 0f)]
    [InlineData(100f, 40f)]
    public void Only_the_left_inset_beyond_sixty_pixels_moves_the_sides(float inset, float offset)
    {
        // The inset is taken from both sides: 100 gives a safe width of 1080. The expected offset
        // is the inset less 60 and not below zero, so 40 and 60 give 0 and 100 gives 40.
        Screen.safeArea = new Rect(inset, 0, 1280 - 2 * inset, 720);
        var sa = MakeSafeArea(out var left, out var right);
        Runtime.Frame();

        Assert.Equal(new Vector2(10 + offset, 7), left.anchoredPosition);
        // The right side moves by the same amount in the opposite direction, towards the middle.
        Assert.Equal(new Vector2(-10 - offset, 7), right.anchoredPosition);

        sa.Reset();
        Assert.Equal(new Vector2(10, 7), left.anchoredPosition);
        Assert.Equal(new Vector2(-10, 7), right.anchoredPosition);
    }

    [Fact]
    public void Reset_before_start_restores_nothing()
    {
        Screen.safeArea = new Rect(100, 0, 1080, 720);
        var sa = MakeSafeArea(out var left, out _);
        // Apply works before the first frame and moves the left element to 10 + 40 = 50. The
        // starting positions have not been recorded yet, so Reset has nothing to restore and 50
        // remains.
        sa.Apply();
        sa.Reset();
        Assert.Equal(new Vector2(50, 7), left.anchoredPosition);
    }

    static (ImageAnimator animator, Image image, List<Sprite> sprites) MakeAnimator(float frameRate)
    {
        var go = new GameObject("anim");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        var sprites = new List<Sprite> { Sprite.Plain(), Sprite.Plain(), Sprite.Plain() };
        var a = go.AddComponent<ImageAnimator>();
        a.image = image;
        a.sprites.AddRange(sprites);
        a.frameRate = frameRate;
        return (a, image, sprites);
    }

    [Fact]
    public void Animator_shows_the_first_picture_then_steps_at_its_frame_rate()
    {
        var (a, image, sprites) = MakeAnimator(2f); // a picture every four frames
        Runtime.Frame();
        Assert.Same(sprites[0], image.sprite);

        // Three frames have now run, or 0.375 s, which is short of the 0.5 s a picture lasts at 2
        // per second. The fourth frame completes it, so the very first frame counts towards the
        // time.
        Runtime.Frames(2);
        Assert.Same(sprites[0], image.sprite);
        Runtime.Frame();
        Assert.Same(sprites[1], image.sprite);
        // Eight frames are two more steps, from 1 to 2 and then around to 0.
        Runtime.Frames(8);
        Assert.Same(sprites[0], image.sprite);
        Assert.Equal(0, a.frameInd);
    }

    [Fact]
    public void Animator_with_no_frame_rate_steps_one_picture_every_frame()
    {
        var (a, image, sprites) = MakeAnimator(0f);
        Runtime.Frame();
        // The index after the first frame is taken as the baseline, so the test checks one step
        // per frame without fixing where the animation begins.
        int start = a.frameInd;
        Runtime.Frame();
        Assert.Equal((start + 1) % 3, a.frameInd);
        Runtime.Frame();
        Assert.Equal((start + 2) % 3, a.frameInd);
        Assert.Same(sprites[a.frameInd], image.sprite);
    }

    [Fact]
    public void Blink_runs_through_the_curve_once_per_period_keeping_the_colour()
    {
        var go = new GameObject("blink");
        go.AddComponent<RectTransform>();
        var image = go.AddComponent<Image>();
        image.color = new Color(0.2f, 0.4f, 0.6f, 1f);
        var blink = go.AddComponent<ImageBlink>();
        blink.image = image;
        // A straight line from 0 to 1 returns its input, so the alpha can be compared directly
        // with the timer.
        blink.ease = AnimationCurve.Linear(0f, 0f, 1f, 1f);
        blink.period = 0.5f;

        float maxPhase = 0f;
        for (int i = 0; i < 8; i++)
        {
            Runtime.Frame();
            // The timer is a phase from 0 to 1, not seconds. Each frame adds 0.125 / 0.5 = 0.25,
            // giving 0.25, 0.5, 0.75, 1 and then 0.25 again.
            maxPhase = Math.Max(maxPhase, blink.timer);
            Assert.Equal(blink.timer, image.color.a, 4);
        }

        Assert.Equal(1f, maxPhase);
        Assert.Equal(0.2f, image.color.r);
        Assert.Equal(0.6f, image.color.b);

        // The ninth frame starts the third run: the phase goes from 1 to 0.25, without a frame at
        // 0.
        Runtime.Frame();
        Assert.Equal(0.25f, blink.timer);
    }
}
