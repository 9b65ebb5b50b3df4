/*
 * Checks three pieces of the experiment interface: which of two instant build buttons the building
 * panel offers, when a tap on a card is ignored, and when the step banner hides. Panel wires up
 * the buttons and price label and replaces the random draw with a fixed number, so the choice
 * follows from that number and the given history. The banner test counts time in frames, 60 to the
 * second.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.Progression.Experiments;

public class ExperimentPanelsTests : GameFixture
{
    static ActiveExperimentBuildingPanel Panel(float r, params int[] history)
    {
        var panel = new GameObject("Panel").AddComponent<ActiveExperimentBuildingPanel>();
        panel.instantBuildHard = new GameObject("Hard").AddComponent<Button>();
        panel.instantBuildReward = new GameObject("Reward").AddComponent<Button>();
        panel.instantBuildHardPriceText = new GameObject("Price").AddComponent<Text>();
        panel.random = () => r;
        panel.prevInstantBuildTypes.AddRange(history);
        return panel;
    }

    /// <summary>
    /// A draw of 0.4 or more gives 1, the hard button, and a lower one gives 0, the reward button.
    /// Two equal entries in the history overrule the draw: after 1, 1 a draw of 0.9 still gives 0.
    /// Only the last two kinds remain, so the history becomes 1, 0.
    /// </summary>
    [Theory]
    [InlineData(0.4f, new int[0], 1, new[] { 1 })]
    [InlineData(0.39f, new int[0], 0, new[] { 0 })]
    [InlineData(0.9f, new[] { 1, 1 }, 0, new[] { 1, 0 })]
    [InlineData(0.1f, new[] { 0, 0 }, 1, new[] { 0, 1 })]
    [InlineData(0.1f, new[] { 1, 0 }, 0, new[] { 0, 0 })]
    [InlineData(0.9f, new[] { 1 }, 1, new[] { 1, 1 })]
    public void The_instant_build_kind_is_drawn_and_never_comes_three_times_running(float r, int[] history, int expected, int[] after)
    {
        var panel = Panel(r, history);
        Assert.Equal(expected, panel.ChooseInstantBuildType(25));
        Assert.Equal(after, panel.prevInstantBuildTypes);
        Assert.Equal(expected == 1, panel.instantBuildHard!.gameObject.activeSelf);
        Assert.Equal(expected == 0, panel.instantBuildReward!.gameObject.activeSelf);
        Assert.Equal("-25", panel.instantBuildHardPriceText!.text);
    }

    [Fact]
    public void Taps_are_ignored_while_clicks_are_off_and_on_an_empty_card()
    {
        var panel = Panel(0f);
        var frame = new GameObject("Frame");
        var card = new ActiveExperimentBuildingPanel.Card { frame = frame };
        panel.cards.Add(card);
        frame.SetActive(false);
        // Clicks are still on here, so it is the empty card alone that stops this tap.
        panel.ButtonClicked(0);
        Assert.False(frame.activeSelf);
        panel.disableClicks = true;
        panel.ButtonClicked(0);
        Assert.False(frame.activeSelf);
    }

    [Fact]
    public void The_banner_goes_two_seconds_after_its_last_show()
    {
        var banner = new GameObject("Banner").AddComponent<ExperimentStepDonePanel>();
        banner.lblInfo = new GameObject("Info").AddComponent<Text>();
        banner.gameObject.SetActive(false);
        var experiment = new Experiment { experimentName = "experiments/a" };
        banner.Show(1, 4, experiment);
        Assert.True(banner.gameObject.activeSelf);
        Assert.EndsWith(" 1 / 4", banner.lblInfo.text);
        Runtime.Frames(90); // 1.5 s
        // The second show starts the two seconds afresh. After 90 more frames only 1.5 s have
        // passed since it, though 3 s since the first; 40 further frames make about 2.2 s, and the
        // banner is gone.
        banner.Show(2, 4, experiment);
        Runtime.Frames(90);
        Assert.True(banner.gameObject.activeSelf);
        Runtime.Frames(40);
        Assert.False(banner.gameObject.activeSelf);
    }
}
