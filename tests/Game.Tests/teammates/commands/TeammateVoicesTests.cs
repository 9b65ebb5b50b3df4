/*
 * Tests how teammates get their voice: sound rows chosen by teammate and command, the voice key of
 * a reaction, and the relay for animation events. The constructor spawns Quabo with an audio
 * source, creates the sound controller and starts collecting log messages. Voice tests add rows
 * with Row, make a request by event or direct call, and then read the audio source and the log.
 * Dispose must undo the log subscription.
 */
using Engine;
using Engine.Animation;
using Engine.Audio;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.teammates.commands;

public class TeammateVoicesTests : GameFixture
{
    readonly List<string> log = new();
    readonly TeammatesSoundsController voices;
    readonly Teammate quabo;
    readonly AudioClip hello = AudioClip.Create("hello", 4000, 1, 16000);
    readonly AudioClip again = AudioClip.Create("again", 4000, 1, 16000);

    public TeammateVoicesTests()
    {
        var roster = TestRoster.Build(["Quabo"], ["Quabo"]);
        roster.SpawnTeammatesDefault();
        quabo = roster.GetTeammateByName("Quabo")!;
        quabo.source = quabo.gameObject.AddComponent<AudioSource>();
        voices = new GameObject("Voices").AddComponent<TeammatesSoundsController>();
        // Collects engine messages because some outcomes, such as an unknown teammate, show up in
        // the log and not in the audio source.
        EngineLog.MessageLogged += Collect;
        Runtime.Frames(1);
    }

    void Collect(LogEntry entry) => log.Add(entry.Message);

    /// <summary>
    /// The log event outlives the test object, and xUnit makes a new object for each case, so a
    /// handler left behind would go on collecting for a finished test.
    /// </summary>
    public override void Dispose()
    {
        EngineLog.MessageLogged -= Collect;
        base.Dispose();
    }

    /// <summary>
    /// Adds a row directly to the controller's settings. Called without clips, it gives a row that
    /// matches but has nothing to play.
    /// </summary>
    void Row(string teammate, string key, bool loop, params AudioClip[] clips)
    {
        var row = new TeammatesSoundsByName { TeammateName = teammate, CommandID = key, loop = loop };
        row.Sounds.AddRange(clips);
        voices.soundsSettings.Add(row);
    }

    /// <summary>
    /// The clip "again" is already playing before each request, so "again" means untouched, "hello"
    /// means replaced and null means stopped. An empty log line means that nothing may be logged.
    /// </summary>
    public static TheoryData<bool, bool, string, bool, string?, string> Requests => new()
    {
        // active, enabled, teammate asked for, the row has a clip, clip playing after, log line
        { true, true, "Quabo", true, "hello", "[Voice] Quabo Follow hello" },
        { true, true, "Quabo", false, null, "[Voice] stop Quabo" },
        { false, true, "Quabo", true, "again", "" },
        { true, false, "Quabo", true, "again", "" },
        { true, true, "Zelgan", true, "again", "Not found Zelgan" },
    };

    [Theory]
    [MemberData(nameof(Requests))]
    public void A_record_plays_a_clip_of_the_row_stops_the_voice_or_leaves_it(bool active, bool enabled, string who, bool clips, string? playing, string line)
    {
        if (clips) Row(who, "Follow", false, hello);
        else Row(who, "Follow", false);
        quabo.PlayAudioClip(again, false);
        voices.isEnabled = enabled;
        // Drops what the setup logged, so the checks below see messages of this request alone.
        log.Clear();
        EventBus.Dispatch(new OnBehaviourApply(who, "Follow", active));
        Assert.Equal(playing, quabo.source!.isPlaying ? quabo.source.clip?.name : null);
        if (line == "") Assert.Empty(log);
        else Assert.Contains(line, log);
        // A row without clips logs both that the key was not found and that the voice was stopped.
        if (!clips) Assert.Contains("Not found Follow", log);
    }

    [Fact]
    public void The_first_of_two_rows_answers_and_a_request_without_a_row_ends_a_loop()
    {
        Row("Quabo", "Tranquil", true, hello);
        Row("Quabo", "Tranquil", false, again);
        // Repeated because a single hit could be luck: a random pick between the two rows would
        // give the first one five times in a row once in 32 runs.
        for (int i = 0; i < 5; i++)
        {
            voices.BehaviourApply("Quabo", "Tranquil", true);
            Assert.Same(hello, quabo.source!.clip);
        }
        Assert.True(quabo.source!.loop);
        // Patrol has no row. The looping clip would otherwise go on for good, so both the playback
        // and the loop flag must be cleared.
        voices.BehaviourApply("Quabo", "Patrol", true);
        Assert.False(quabo.source.isPlaying);
        Assert.False(quabo.source.loop);
    }

    [Fact]
    public void A_reaction_s_voice_key_comes_from_its_sitting_clip_first()
    {
        var stand = new AnimationClip { name = "Stand" };
        var sit = new AnimationClip { name = "Sit" };
        var container = quabo.gameObject.AddComponent<AnimationContainer>();
        container.animations.Add(new AnimationByCommand { clips = [stand], command = "Wow" });
        container.animations.Add(new AnimationByCommand { clips = [sit], command = "Happy" });
        quabo.animationContainer = container;
        var reaction = new ReactionAnimationData { standAnimation = stand, sitAnimation = sit };
        // Both clips are in the container, Stand under "Wow" and Sit under "Happy", so the answer
        // shows which one is looked up first.
        Assert.True(quabo.TryGetSoundByReaction(reaction, out var key));
        Assert.Equal("Happy", key);
        // Without a sitting clip the lookup falls back to the standing one.
        reaction.sitAnimation = null;
        Assert.True(quabo.TryGetSoundByReaction(reaction, out key));
        Assert.Equal("Wow", key);
        // A clip that no container entry holds gives false and an empty key, not the key left from
        // the previous call.
        Assert.False(quabo.TryGetSoundByReaction(new ReactionAnimationData { standAnimation = new AnimationClip() }, out key));
        Assert.Equal("", key);
    }

    [Fact]
    public void The_relay_passes_one_event_per_string_per_frame()
    {
        var relay = new GameObject("Relay").AddComponent<AnimationEventListener>();
        var passed = new List<string>();
        relay.onAnimationEvent.AddListener(e => passed.Add(e.stringParameter + "@" + e.time));
        relay.OnAnimationEvent(new AnimationEvent(1f, "Step", "left"));
        // Same string within the same frame, so it is dropped and the earlier event, at time 1, is
        // the one passed on.
        relay.OnAnimationEvent(new AnimationEvent(2f, "Step", "left"));
        relay.OnAnimationEvent(new AnimationEvent(3f, "Step", "right"));
        // Events are held back until the frame runs and are not passed on inside the call.
        Assert.Empty(passed);
        Runtime.Frames(1);
        Assert.Equal(["left@1", "right@3"], passed);
        // The filter starts afresh after a frame, so "left" gets through again.
        relay.OnAnimationEvent(new AnimationEvent(4f, "Step", "left"));
        Runtime.Frames(1);
        Assert.Equal(["left@1", "right@3", "left@4"], passed);
    }
}
