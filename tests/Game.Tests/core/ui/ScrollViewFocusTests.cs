/*
 * Checks how ScrollViewFocusFunctions brings a row of a list into view: the target position, the
 * timed glide towards it and the immediate jump for a hidden list. Column builds the layout the
 * numbers rest on. The content is 1000 high in a 300-high view, so it can scroll by 700, and the
 * normalised position runs from 1 at the top to 0 at the bottom.
 */
using System.Numerics;
using Engine;
using Engine.UI;

namespace Game.Tests.Core.UI;

public class ScrollViewFocusTests : GameFixture
{
    /// <summary>A 300-high view over a column of ten 100-high rows (1000 high), scrolled to the top.</summary>
    static (ScrollRect View, List<RectTransform> Rows) Column()
    {
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        var viewport = UiRect.Create("Viewport", canvas.transform, new Vector2(400, 300), Vector2.Zero);
        var content = UiRect.Create("Content", viewport, new Vector2(400, 1000), Vector2.Zero);
        // Anchors and pivot sit at the top edge, as do the rows' anchors, so row i has its centre
        // 50 + 100 * i below the top. Row 5 is thus at 550, or 450 from the bottom.
        content.anchorMin = content.anchorMax = content.pivot = new Vector2(0.5f, 1f);
        var rows = new List<RectTransform>();
        for (int i = 0; i < 10; i++)
        {
            var row = UiRect.Create("Row" + i, content, new Vector2(400, 100), new Vector2(0, -50 - i * 100));
            row.anchorMin = row.anchorMax = new Vector2(0.5f, 1f);
            rows.Add(row);
        }
        var view = viewport.gameObject.AddComponent<ScrollRect>();
        view.horizontal = false;
        view.viewport = viewport;
        view.content = content;
        view.movementType = ScrollRect.MovementType.Clamped;
        // Set last, because the normalised value has a meaning only in relation to the viewport
        // and content assigned above.
        view.normalizedPosition = new Vector2(0, 1);
        return (view, rows);
    }

    [Theory]
    [InlineData(0, 1f)]        // the first row cannot be centred: the list stays at its top
    [InlineData(5, 0.42857f)]  // centre at 450 from the bottom: (450 - 150) / 700
    [InlineData(9, 0f)]        // the last row clamps to the bottom
    public void The_focused_position_centres_the_row_as_far_as_the_list_goes(int row, float expected)
    {
        var (view, rows) = Column();
        // For row 0 the formula gives (950 - 150) / 700, about 1.14, and for row 9 (50 - 150) /
        // 700, about -0.14, so both are clamped to the range 0 to 1.
        Assert.Equal(expected, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(view, rows[row]).Y, 3);
        Assert.Equal(0f, ScrollViewFocusFunctions.CalculateFocusedScrollPosition(view, rows[row]).X);
    }

    [Fact]
    public void A_glide_at_speed_one_and_a_half_eases_out_and_lands_after_two_thirds_of_a_second()
    {
        var (view, rows) = Column();
        int completed = 0;
        // The speed is a rate: 1 / 1.5 is two thirds of a second, or 40 frames at 60 a second.
        ScrollViewFocusFunctions.FocusOnItem(view, rows[9], 1.5f, () => completed++);
        Assert.Equal(1f, view.verticalNormalizedPosition, 3);

        // Ease-out: half the time covers three quarters of the way.
        Runtime.Frames(20);
        Assert.Equal(0.25f, view.verticalNormalizedPosition, 2);
        Assert.Equal(0, completed);

        // Checks at 39 and 41 frames bracket the expected end at 40, leaving a frame on either
        // side for rounding.
        Runtime.Frames(19);
        Assert.Equal(0, completed);
        Runtime.Frames(2);
        Assert.Equal(0f, view.verticalNormalizedPosition, 4);
        Assert.Equal(1, completed);
        // Further frames show that the callback is not repeated once the glide has landed.
        Runtime.Frames(10);
        Assert.Equal(1, completed);
    }

    [Fact]
    public void A_hidden_list_is_put_there_at_once_and_told_so()
    {
        var (view, rows) = Column();
        view.gameObject.SetActive(false);
        bool completed = false;
        ScrollViewFocusFunctions.FocusOnItem(view, rows[9], 1.5f, () => completed = true);
        // Checked before any frame runs, so both the jump and the callback must have happened
        // inside the call.
        Assert.True(completed);
        view.gameObject.SetActive(true);
        Assert.Equal(0f, view.verticalNormalizedPosition, 3);
    }
}
