/*
 * Replays a recorded session in which the player places a tumbler and a fan, and checks the wire
 * between them and the fan's answer to two uses of the tumbler. PlaySession.Replay returns a frame
 * shift that each RunTo call needs, so that the session's own frame numbers can be used as they
 * stand. The stops must come in rising order, because frames only run forwards.
 */
using Engine;
using Engine.Effects;
using Quabo.Scenes.Tests.PlayScene;

namespace Quabo.Scenes.Tests.LabItems;

public class PlayWireSessionTests : ScenesFixture
{
    /// <summary>The session's frames: the fan placed and the wire finished, then the two uses of the tumbler.</summary>
    const int WireFinished = 815, FirstUse = 850, SecondUse = 1010;

    [Fact]
    public void A_tumbler_and_a_fan_placed_one_after_the_other_are_wired_and_the_tumbler_switches_the_fan()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-wire-session.txt");
        PlaySession.RunTo(WireFinished, shift);

        // The "(Clone)" names pick out the parts placed in the session, apart from any the level
        // holds under other names.
        var tumbler = EngineObject.FindObjectsByType<Tumbler>().Single(t => t.GetComponentInParent<BuildingPart>()!.name == "tumbler(Clone)");
        var fan = EngineObject.FindObjectsByType<LargeFan>().Single(f => f.name == "large_fan(Clone)");
        var wire = EngineObject.FindObjectsByType<LineRenderer>().Single(l => l.name == "Wire");
        // A direct wire without a post is a single span: ten segments, so 11 points.
        Assert.Equal(11, wire.positionCount);
        var wires = WiresManager.Live!;
        Assert.Same(wires.wiresMap[tumbler.connectionPoint!], wires.wiresMap[fan.GetComponentInChildren<WirePoint>()!]);
        Assert.Null(wires.currentWire);
        Assert.Contains(log, l => l.Message.StartsWith("Add point to wire "));

        // Stops at frame 1000, ten frames before the second use, when the fan has had 2.5 s to
        // reach full speed.
        PlaySession.RunTo(FirstUse + 150, shift);
        Assert.True(fan.transform.Find("Air")!.gameObject.activeSelf);
        Assert.True(fan.transform.Find("Airflow")!.gameObject.activeSelf);
        Assert.True(fan.currentRotationSpeed >= fan.rotationSpeed);

        PlaySession.RunTo(SecondUse + 108, shift);
        Assert.False(fan.transform.Find("Air")!.gameObject.activeSelf);
        Assert.False(fan.active);
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }
}
