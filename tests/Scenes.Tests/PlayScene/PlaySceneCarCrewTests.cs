using System.Numerics;
using CrossPlatformInput;
using Engine;
using Engine.Ragdolls;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>The test hall's car driven into a teammate that stands in its way.</summary>
public class PlaySceneCarCrewTests : ScenesFixture
{
    static void Play(params (int frame, string action)[] lines)
    {
        int now = Time.frameCount;
        var text = string.Join("\n", lines.Select(l => $"{now + l.frame} {l.action}"));
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(text)));
    }

    static float Flat(Vector3 a, Vector3 b) => new Vector2(a.X - b.X, a.Z - b.Z).Length();

    [Fact]
    public void A_car_at_a_sprint_knocks_a_teammate_down_goes_on_as_after_a_body_of_its_weight_and_the_teammate_gets_up_where_it_fell()
    {
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(10);
        var player = GameObject.Find("Player")!;
        var car = GameObject.Find("LevelCar")!.GetComponent<Car>()!;
        player.GetComponent<Rigidbody>()!.position = car.transform.position + car.transform.forward * 4.3f;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(15f, LaboratoryCar.LevelCarYaw + 180f, 0f));
        Runtime.Frames(5);
        InputManager.SetButtonDown("Act");
        Runtime.Frames(90);
        Assert.Same(car, player.GetComponent<EnterExitCar>()!.currentCar);

        // One teammate waits on a spot 11 m ahead of the car, the others are away.
        var teammates = EngineObject.FindObjectsByType<Teammate>();
        var teammate = teammates[0];
        foreach (var other in teammates.Skip(1)) other.gameObject.SetActive(false);
        var spot = new GameObject("Spot");
        spot.transform.position = car.transform.position + car.transform.forward * 11f;
        teammate.Warp(spot.transform.position, QuaternionUtil.Euler(0f, 90f, 0f));
        CommandsManager.Instance!.ExecuteCommand("MoveToPoint", teammate, null, spot.transform, null);
        Runtime.Frames(60);
        var receiver = teammate.GetComponent<CharacterDamageReceiver>();
        Assert.NotNull(receiver);
        var ragdoll = teammate.ragdollPuppet!;

        Play((1, "key down W"));
        float before = 0f;
        Runtime.FramesUntil(() =>
        {
            if (receiver.IsDown) return true;
            before = car.carController!.speed;
            return false;
        }, 600);
        // The receiver heard the strike, at a laboratory sprint.
        Assert.True(receiver.IsDown);
        Assert.InRange(before, 14f, 25f);
        Assert.Equal(RagdollState.Dead, ragdoll.state);

        // Against some 70 kg the car loses a tenth of its speed, where a post would have stopped it dead.
        Runtime.Frames(30);
        Assert.InRange(car.carController!.speed, 0.8f * before, before + 3f);
        Play((1, "key up W"), (2, "key down S"), (120, "key up S"));
        float lowest = float.MaxValue;
        for (int i = 0; i < 60; i++)
        {
            Runtime.Frames(1);
            lowest = MathF.Min(lowest, ragdoll.hips!.position.Y);
        }
        // It falls: the hips come down to the floor.
        Assert.InRange(lowest, -0.1f, 0.4f);

        // Once the body lies still it gets up again, where it lies, on its own capsule.
        Runtime.FramesUntil(() => !receiver.IsDown, (TeammateTemplates.KnockDownSeconds + 6) * 60);
        Assert.False(receiver.IsDown);
        var lay = ragdoll.hips!.position;
        Assert.InRange(Flat(teammate.transform.position, lay), 0f, 0.6f);
        Assert.Equal(RagdollState.Alive, ragdoll.state);
        var root = teammate.GetComponent<Rigidbody>()!;
        Assert.False(root.isKinematic);
        Assert.True(teammate.GetComponent<CapsuleCollider>()!.enabled);
        Assert.True(teammate.character!.enabled);
        Runtime.Frames(180);
        Assert.InRange(ragdoll.hips!.position.Y, 0.7f, 1.2f);
        Assert.DoesNotContain(log, e => e.Level == LogLevel.Exception);
    }
}
