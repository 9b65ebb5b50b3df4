/*
 * Replays a scripted session in which a hammer hits a seated dummy's head, and checks the scene
 * before the first swing, after it, once the head is off, and around the head's removal. Replay
 * returns the shift from script frames to engine frames, which each RunTo needs. The frame
 * constants follow the script file's timing and must change with it.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The hammer from the tools stand swung at the seated test dummy's head until it comes off.</summary>
public class PlayDummyHammerSessionTests : ScenesFixture
{
    const int FirstSwing = 1425, ThirdSwing = 1545, FourthSwing = 1640;

    static Dummy TestDummy => GameObject.Find("TestDummy")!.GetComponent<Dummy>()!;

    /// <summary>
    /// Looks at the scene's root objects only, so it gives null while the head still hangs on the
    /// dummy and again after the head is destroyed.
    /// </summary>
    static Transform? TopLevelHead() => SceneManager.GetActiveScene().GetRootGameObjects()
        .Select(g => g.transform).FirstOrDefault(t => t.name == "Head" && EngineObject.IsAlive(t.gameObject));

    static Vector3 Flat(Vector3 v) => new(v.X, 0f, v.Z);

    [Fact]
    public void Swings_at_the_head_tear_it_off_the_dummy_looks_dead_and_the_head_goes_later()
    {
        var log = CaptureLog();
        int shift = PlaySession.Replay("play-dummy-hammer-session.txt");
        var dummy = TestDummy;
        // Fetched while the head is still attached, since a search under the dummy would miss it
        // later. The same reference then identifies the loose head.
        var head = dummy.transform.FindDeep("Head")!;
        var headEntry = dummy.joints.Single(j => j.rb != null && j.rb.transform == head);
        var player = GameObject.Find("Player")!.transform;

        var hammer = EngineObject.FindFirstObjectByType<ToolsStand>()!.standItem.First(p => p.Tool != null && p.Tool.name == "Hammer").Tool!.transform;

        PlaySession.RunTo(FirstSwing - 1, shift);
        Assert.True(hammer.IsChildOf(player), "the hammer is in the hands");
        var offset = Flat(player.position - dummy.transform.position);
        Assert.True(offset.Length() is > 1.3f and < 1.5f, $"the player stands {offset.Length()} m from the dummy at {dummy.transform.position}, the chair at {GameObject.Find("DummyChair")!.transform.position}");
        Assert.True(Vector3.Dot(Vector3.Normalize(offset), Flat(dummy.transform.forward)) > 0.9f, "the player stands before the dummy's face");
        Assert.Equal(0f, headEntry.accumulatedDamage);

        PlaySession.RunTo(FirstSwing + 45, shift);
        Assert.True(headEntry.accumulatedDamage > 0f, "the first swing's extra hit reached the head");
        Assert.True(head.IsChildOf(dummy.transform));
        Assert.NotNull(head.GetComponent<ConfigurableJoint>());
        Assert.False(dummy.anim!.GetBool("Dead"));

        PlaySession.RunTo(FourthSwing, shift);
        Assert.Same(head, TopLevelHead());
        Assert.Null(head.GetComponent<ConfigurableJoint>());
        Assert.True(dummy.anim.GetBool("Dead"));

        // Every swing, the fourth at the loose head too, struck what the view was centred on.
        PlaySession.RunTo(FourthSwing + 30, shift);
        var struck = log.Select(e => e.Message).Where(m => m.StartsWith("Impact ")).ToList();
        Assert.Equal(4, struck.Count);
        Assert.All(struck, m => Assert.StartsWith("Impact Head", m));

        // The torn head lies loose for its 15 s before it goes.
        PlaySession.RunTo(ThirdSwing + 14 * 60, shift);
        Assert.Same(head, TopLevelHead());
        // The head is off by frame 1640 at the latest, so its 15 s end by 2540. The check at 1640
        // + 930 = 2570 leaves half a second to spare.
        PlaySession.RunTo(FourthSwing + (int)(15.5f * 60f), shift);
        Assert.Null(TopLevelHead());
        Assert.True(EngineObject.IsAlive(dummy));
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }
}
