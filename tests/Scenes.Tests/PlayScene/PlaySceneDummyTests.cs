using System.Numerics;
using Engine;
using Engine.Animation;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The test hall's seated dummy under blows, and its balloons, in the play scene.</summary>
public class PlaySceneDummyTests : ScenesFixture
{
    static void Start()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(120);
    }

    static Dummy TestDummy => GameObject.Find("TestDummy")!.GetComponent<Dummy>()!;

    static Transform? TopLevelHead() => SceneManager.GetActiveScene().GetRootGameObjects()
        .Select(g => g.transform).FirstOrDefault(t => t.name == "Head" && EngineObject.IsAlive(t.gameObject));

    // A hammer's blow as its hit delivers it: a Hit of speed 4 to every receiver on what it strikes.
    static void Strike(Vector3 at, Vector3 direction)
    {
        foreach (var receiver in ImpactReceiver.Spherecast(at, 0.05f))
            if (receiver.IsAppropriateType(ImpactType.Hit))
                receiver.Impact(ImpactType.Hit, 1f, 4f, at, direction, 1f, 1f);
    }

    [Fact]
    public void The_seated_dummy_loses_its_head_within_four_blows_looks_dead_and_the_head_goes_later()
    {
        Start();
        var dummy = TestDummy;
        var headBody = dummy.transform.FindDeep("Head")!.GetComponent<Rigidbody>()!;
        var chair = GameObject.Find("DummyChair")!.transform;
        Assert.True(Vector3.Distance(dummy.transform.FindDeep("Hips")!.position, chair.FindDeep("SitPoint")!.position) < 0.35f);

        for (int blow = 1; blow <= 4 && headBody.GetComponent<ConfigurableJoint>() != null; blow++)
        {
            Strike(headBody.worldCenterOfMass, new Vector3(0f, 0f, 1f));
            Runtime.Frames(30);
            if (blow == 1)
            {
                Assert.True(headBody.transform.IsChildOf(dummy.transform));
                Assert.NotNull(headBody.GetComponent<ConfigurableJoint>());
            }
        }

        Assert.Null(headBody.GetComponent<ConfigurableJoint>());
        Assert.Same(headBody.transform, TopLevelHead());
        Assert.True(dummy.anim!.GetBool("Dead"));
        Assert.Equal("Dead", dummy.anim.GetCurrentAnimatorStateInfo(0).name);
        // The dead face is shown on the torn head, which the animator still drives.
        Assert.True(headBody.transform.FindDeep("EyesDead")!.gameObject.activeSelf);
        Assert.False(headBody.transform.FindDeep("EyesCalm")!.gameObject.activeSelf);

        Runtime.Frames((int)(15.5f * 60f));
        Assert.Null(TopLevelHead());
        Assert.True(EngineObject.IsAlive(dummy));
    }

    [Fact]
    public void The_balloons_keep_moving_each_in_its_own_upright_plane()
    {
        Start();
        var balloons = GameObject.Find("Balloons")!.GetComponentsInChildren<BalloonMover>();
        Assert.Equal(3, balloons.Length);
        var before = balloons.Select(b => b.transform.position).ToArray();
        // The farthest each gets from where it was: two samples alone may catch a swing at the same height. The
        // watch runs past the longest start delay a balloon may draw (a second).
        var farthest = new float[balloons.Length];
        for (int f = 0; f < 90; f++)
        {
            Runtime.Frames(1);
            for (int i = 0; i < balloons.Length; i++) farthest[i] = MathF.Max(farthest[i], Vector3.Distance(before[i], balloons[i].transform.position));
        }
        for (int i = 0; i < balloons.Length; i++)
        {
            var now = balloons[i].transform.position;
            Assert.True(farthest[i] > 0.01f, $"{balloons[i].name} stands still");
            Assert.Equal(before[i].Z, now.Z, 3);
            Assert.InRange(now.Y, 2.6f, 5.6f); // above heads, below the hall's roof at 6
        }
    }

    [Fact]
    public void Telekinesis_aimed_at_the_dummy_takes_its_chair_which_slides_along_the_floor_with_the_dummy_still_seated()
    {
        Start();
        var dummy = TestDummy;
        var hips = dummy.transform.FindDeep("Hips")!;
        var chair = GameObject.Find("DummyChair")!.GetComponent<BuildingPart>()!;
        var seat = chair.GetComponentInChildren<SitdownInterface>()!;
        var player = GameObject.Find("Player")!;
        var view = player.GetComponent<Demo_FirstPersonCamera>()!;
        var eye = player.transform.Find("Main Camera")!;
        // In front of the dummy, looking at its chest.
        player.transform.position = chair.transform.position - new Vector3(0f, 0f, 2.5f);
        Runtime.Frames(5);
        float yaw = PlayerView.Aim(view, eye, hips.position + new Vector3(0f, 0.3f, 0f));
        var from = chair.transform.position;

        CrossPlatformInput.InputManager.SetButtonDown("Telekinesis");
        Runtime.Frames(1);
        CrossPlatformInput.InputManager.SetButtonUp("Telekinesis");
        var telekinesis = EngineObject.FindFirstObjectByType<TelekinesisAbility>()!;
        Assert.Same(chair, telekinesis.CurrentlyInteracting);
        // Held, the view is raised to look level along the hall.
        view.SetCameraRotation(new Vector3(0f, yaw, 0f));

        float highest = 0f;
        for (int i = 0; i < 180; i++)
        {
            Runtime.Frames(1);
            highest = MathF.Max(highest, chair.transform.position.Y - from.Y);
        }
        var moved = chair.transform.position - from;
        Assert.True(moved.Z > 1f, $"the chair went {moved}");
        // The sitter's weight keeps it down: the pull drags it along the floor, well below a metre a second.
        Assert.True(highest < 0.05f, $"the chair rose {highest:F3} m");
        Assert.True(chair.GetComponent<Rigidbody>()!.velocity.Length() < 1f);
        Assert.Same(dummy, seat.sitter);
        Assert.True(Vector3.Distance(hips.position, chair.transform.FindDeep("SitPoint")!.position) < 0.35f, $"hips {hips.position}, chair {chair.transform.position}");
    }
}
