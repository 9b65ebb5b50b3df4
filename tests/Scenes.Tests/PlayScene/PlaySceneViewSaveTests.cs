/*
 * Writes the player's position and view to JSON, loads that text back into the running scene and
 * checks that he stands and looks as he did when it was written. One test loads while he is
 * seated, the other after he has turned away, for several pitch and yaw pairs. Loads are started
 * through InUpdate, and the checks wait until IsLoading drops. Angles are compared with
 * AngleBetween, so a wrap at 360 degrees is no error.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySceneViewSaveTests : ScenesFixture
{
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        // The pattern also fails while there is no SaveController instance, so this waits for one
        // to exist, finish loading and settle.
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(3);
    }

    /// <summary>Runs the action in a frame's update, where the menus' buttons run loads.</summary>
    static void InUpdate(Action action)
    {
        // The component lives for a single frame: its Update runs the action, then the object is
        // destroyed.
        var runner = new GameObject("Runner").AddComponent<UpdateOnce>();
        runner.action = action;
        Runtime.Frames(1);
        EngineObject.Destroy(runner.gameObject);
    }

    sealed class UpdateOnce : Behaviour
    {
        public Action? action;

        protected override void Update()
        {
            // The field is cleared before the call, so the action can't run a second time, even if
            // it throws.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// Brings an angle into -180 to 180 by taking off whole turns: 350 / 360 rounds to 1, which
    /// gives -10.
    /// </summary>
    static float Signed(float a) => a - 360f * MathF.Round(a / 360f);

    /// <summary>
    /// Wrapping the difference makes 225 and -135 equal: they are 360 apart, which Signed turns
    /// into 0.
    /// </summary>
    static float AngleBetween(float a, float b) => MathF.Abs(Signed(a - b));

    [Fact]
    public void A_load_while_seated_puts_the_player_where_he_stood_looking_where_he_looked()
    {
        StartPlay();
        var player = GameObject.Find("Player")!;
        var view = player.GetComponent<Demo_FirstPersonCamera>()!;
        var eye = player.GetComponentInChildren<Camera>()!.transform;
        view.SetCameraRotation(new Vector3(15f, 60f, 0f));
        Runtime.Frames(3);
        var saves = SaveController.Instance!;
        // Read in the same frame as the record is made, before sitting down can move the player.
        var stood = player.transform.position;
        var json = SaveRecordJson.Write(saves.CreateSaveData("view", null), pretty: true);

        var sit = player.GetComponent<SitdownAbility>()!;
        var chair = SitdownInterface.Instances.First(s => s.canUseByPlayer && !s.busy);
        Assert.True(sit.InteractWith(chair, null));
        Runtime.FramesUntil(() => view.enabled && view.rotateCamera, 120);
        InUpdate(() => saves.LoadData(SaveRecordJson.Read(json), false, false, true, null));
        Runtime.FramesUntil(() => !SaveController.IsLoading, 600);
        // A further 60 frames run, so a player who is moved or turned after the load has ended is
        // caught too.
        Runtime.Frames(60);

        Assert.Null(sit.currentSeat);
        Assert.True(Vector3.Distance(player.transform.position, stood) < 0.2f, $"stands at {player.transform.position}, saved at {stood}");
        var e = eye.eulerAngles;
        Assert.True(AngleBetween(e.X, 15f) < 0.5f && AngleBetween(e.Y, 60f) < 0.5f, $"looks at pitch {Signed(e.X)}, yaw {Signed(e.Y)}");
    }

    /// <summary>
    /// The negative pitch and the yaw of 179 lie where wrapping matters: -40 may be read back as
    /// 320, and 179 is one degree from the jump to -180.
    /// </summary>
    public static TheoryData<float, float> Views => new()
    {
        // pitch, yaw the player looked at when he saved
        { 25f, 70f },
        { -40f, -135f },
        { 10f, 179f },
    };

    [Theory]
    [MemberData(nameof(Views))]
    public void A_saved_and_loaded_record_looks_where_the_player_looked(float pitch, float yaw)
    {
        StartPlay();
        var player = GameObject.Find("Player")!;
        var view = player.GetComponent<Demo_FirstPersonCamera>()!;
        var eye = player.GetComponentInChildren<Camera>()!.transform;
        view.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
        var saves = SaveController.Instance!;
        var json = SaveRecordJson.Write(saves.CreateSaveData("view", null), pretty: true);

        // Looking elsewhere before the load.
        view.SetCameraRotation(new Vector3(-10f, yaw + 90f, 0f));
        Runtime.Frames(3);
        InUpdate(() => saves.LoadData(SaveRecordJson.Read(json), false, false, true, null));
        Runtime.FramesUntil(() => !SaveController.IsLoading, 600);
        Runtime.Frames(10);

        var e = eye.eulerAngles;
        Assert.True(AngleBetween(e.X, pitch) < 0.5f && AngleBetween(e.Y, yaw) < 0.5f, $"looks at pitch {Signed(e.X)}, yaw {Signed(e.Y)}");
        // The body carries the yaw and the camera only the pitch, as the rig keeps them.
        Assert.True(AngleBetween(player.transform.eulerAngles.Y, yaw) < 0.5f, $"body yaw {player.transform.eulerAngles.Y}");
    }
}
