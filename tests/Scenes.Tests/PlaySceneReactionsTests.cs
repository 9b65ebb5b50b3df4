/*
 * Checks the laboratory's props and reaction data that teammates respond to. One test places the
 * signal lamp relative to the spawn points and switches it on, one goes through the loose
 * carriable things and their flight reports, and one inspects the happy gestures' clips curve by
 * curve. Start loads the play scene for all three, and the checks then read the live objects
 * without pressing any buttons. The last test also asks a crew template's animation container for
 * the voice key, which ties the gestures to the voices.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

public class PlaySceneReactionsTests : ScenesFixture
{
    static void Start()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
    }

    /// <summary>
    /// Distance on the ground, ignoring height: (3, 5, 0) and (0, 1, 4) are 5 apart.
    /// </summary>
    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void The_signal_lamp_stands_in_sight_of_the_first_three_spawn_points_and_lights_when_switched_on()
    {
        Start();
        var lamp = GameObject.Find("SignalLamp")!;
        var at = lamp.transform.position;
        foreach (var name in new[] { "TeammateSpawn1", "TeammateSpawn2", "TeammateSpawn3" })
        {
            var spawn = GameObject.Find(name)!.transform;
            var offset = at - spawn.position;
            Assert.InRange(offset.Length(), 0.5f, 5f);
            // Both vectors have length 1, so a dot product of 0.5 means that the lamp is at most
            // 60 degrees off the spawn's forward direction.
            Assert.True(Vector3.Dot(Vector3.Normalize(offset), spawn.forward) >= 0.5f, name + " does not face the lamp");
        }
        // Clear of the beacon's activate point and of the car's lane.
        Assert.True(Flat(at, new Vector3(-6f, 0f, -0.4f)) > 1f);
        // The lane runs along z = -2.5: a lamp at z = -0.5 is 2 away and passes, one at -1.5 is
        // only 1 away and fails.
        Assert.True(MathF.Abs(at.Z - -2.5f) > 1.5f);

        var bulb = lamp.transform.Find("BulbLit")!.gameObject;
        // Checked before activation, so the lit bulb seen afterwards must come from Activate; the
        // unlit bulb has to vanish in exchange.
        Assert.False(bulb.activeSelf);
        lamp.GetComponent<Activatable>()!.Activate();
        Assert.True(bulb.activeSelf);
        Assert.False(lamp.transform.Find("Bulb")!.gameObject.activeSelf);
        Assert.NotNull(lamp.GetComponent<Carriable>());
        Assert.NotNull(lamp.GetComponent<DontDestroyOnSceneLoad>());
    }

    [Fact]
    public void Every_loose_carriable_thing_of_the_laboratory_reports_its_flights_the_play_ball_as_a_light_thing_of_0_3()
    {
        Start();
        // Catalogue parts (the stand's tools) deal their own hits: a flight report would add a second one.
        var carriables = EngineObject.FindObjectsByType<Carriable>().Where(c => c.GetComponent<BuildingPart>() == null).ToArray();
        // Makes sure that the filter kept the ball, and that the loop below doesn't pass on an
        // empty array.
        Assert.Contains(carriables, c => c.name == "PlayBall");
        foreach (var carriable in carriables)
        {
            var flying = carriable.GetComponent<FlyingRB>();
            // The message lists every carriable without a report, with its scene path, so one
            // failing run names them all.
            Assert.True(flying != null, carriable.name + " has no flight report; none: " + string.Join(", ", carriables.Where(c => c.GetComponent<FlyingRB>() == null).Select(c => c.name + " " + SceneDump.PathOf(c.transform))));
            Assert.InRange(flying!.size, 0.05f, 1f);
        }
        var ball = GameObject.Find("PlayBall")!;
        Assert.Equal(0.3f, ball.GetComponent<FlyingRB>()!.size, 3);
        Assert.InRange(ball.GetComponent<Rigidbody>()!.mass, 0.1f, 1f);
    }

    [Fact]
    public void The_reactions_system_offers_three_happy_gestures_each_with_seated_and_busy_hands_forms_voiced_by_the_crew()
    {
        Start();
        var system = ReactionsSystem.Instance!;
        // HasFlag also accepts a reaction that combines happy with other emotions.
        var happy = system.animations.Where(a => a.emotionType.HasFlag(EmotionType.happy)).ToList();
        Assert.True(happy.Count >= 3);
        foreach (var reaction in happy)
        {
            foreach (var clip in new[] { reaction.standAnimation, reaction.sitAnimation, reaction.busyHandsAnimation })
            {
                // Each gesture needs all three forms; the curve checks below rely on none of them
                // being null.
                Assert.NotNull(clip);
                Assert.StartsWith("Reaction", clip!.name);
                Assert.True(clip.length >= 1.5f, clip.name);
            }
            // Seated: nothing below the chest moves; busy hands: the arms are left to the held thing.
            Assert.DoesNotContain(reaction.sitAnimation!.curves, c => c.path is "Root" or "Hips" or "Spine" || c.path.EndsWith("Leg") || c.path.EndsWith("Foot"));
            // Curves are matched by bone path, so a single keyed arm or hand bone would fail the
            // busy-hands form.
            Assert.DoesNotContain(reaction.busyHandsAnimation!.curves, c => c.path.Contains("Arm") || c.path.EndsWith("Hand"));
            // Shows that the standing form does move the legs, so the seated form is a different
            // clip and not the same one reused.
            Assert.Contains(reaction.standAnimation!.curves, c => c.path.EndsWith("Leg"));
        }
        // The template may be inactive, so the search includes inactive objects. Only the first
        // crew member and the first happy gesture are tried.
        var template = TeammateTemplates.Template(TeammateTemplates.Crew[0]).GetComponentInChildren<Teammate>(true)!;
        Assert.True(template.animationContainer!.GetAnimation(happy[0], out var key));
        Assert.Equal(TeammateVoices.HappyKey, key);
    }
}
