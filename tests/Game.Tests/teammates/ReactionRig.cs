using System.Numerics;
using Engine;
using Engine.Animation;
using Keldra.Core;
using TestSupport;

namespace Game.Tests.teammates;

/// <summary>Who holds a teammate's layers in a reaction test.</summary>
public enum Holder { Wandering, SitDown, MoveToPoint, DerivedWandering, MovementOnLayer1, OtherBehaviour }

/// <summary>A walking teammate of the reactions tests: wandering with its own kind on layer 0.</summary>
public sealed class StrollBehaviour : TB_Wandering;

/// <summary>A reactions system with stub clips, and teammates whose layer holders a test chooses.</summary>
public static class ReactionRig
{
    public static readonly AnimationClip Stand = new("ReactionStand", 1.5f);
    public static readonly AnimationClip Sit = new("ReactionSit", 1.5f);
    public static readonly AnimationClip Hands = new("ReactionHands", 1.5f);

    public static ReactionsSystem System(params ReactionAnimationData[] animations)
    {
        var system = new GameObject("ReactionsSystem").AddComponent<ReactionsSystem>();
        system.animations.AddRange(animations.Length > 0 ? animations : [Cheer()]);
        system.Init();
        return system;
    }

    public static ReactionAnimationData Cheer(string name = "Cheer", EmotionType emotion = EmotionType.happy, bool sit = true, bool hands = true, bool stand = true) => new()
    {
        name = name,
        emotionType = emotion,
        standAnimation = stand ? Stand : null,
        sitAnimation = sit ? Sit : null,
        busyHandsAnimation = hands ? Hands : null,
    };

    /// <summary>
    /// A teammate at <paramref name="at"/> facing +z (or <paramref name="yaw"/>), its layers held as asked; its own
    /// selection is switched off so the holder stays what the test set.
    /// </summary>
    public static Teammate Teammate(string id, Vector3 at, Holder holder = Holder.Wandering, float yaw = 0f)
    {
        var go = new GameObject("Teammate_" + id);
        go.transform.position = at;
        go.transform.rotation = QuaternionUtil.Euler(0f, yaw, 0f);
        go.AddComponent<Rigidbody>().isKinematic = true;
        go.AddComponent<NPCDeviceInteraction>();
        go.AddComponent<MoveToPoint>();
        TeammateBehaviour main = holder switch
        {
            Holder.SitDown => go.AddComponent<TB_SitDown>(),
            Holder.MoveToPoint => go.AddComponent<TB_MoveToPoint>(),
            Holder.DerivedWandering => go.AddComponent<StrollBehaviour>(),
            Holder.Wandering => go.AddComponent<TB_Wandering>(),
            _ => go.AddComponent<StubBehaviour>(),
        };
        TB_MoveInternal? movement = holder == Holder.MovementOnLayer1 ? go.AddComponent<TB_MoveInternal>() : null;
        if (movement != null) movement.layer = 1;
        var teammate = go.AddComponent<Teammate>();
        teammate.teamateID = id;
        teammate.enabled = false;
        main.teammate = teammate;
        teammate.StartBehaviour(main, 0, false);
        if (movement != null)
        {
            movement.teammate = teammate;
            teammate.StartBehaviour(movement, 1, false);
        }
        return teammate;
    }

    /// <summary>A ball flying without gravity, registered as a flying body of the given size.</summary>
    public static Rigidbody Throw(ReactionsSystem system, Vector3 from, Vector3 velocity, float size = 0f)
    {
        var ball = Bodies.Ball(from, 0.15f);
        ball.useGravity = false;
        ball.velocity = velocity;
        system.OnFlyingRBAdd(ball, size);
        return ball;
    }

    /// <summary>A switchable device at a point, with an optional seat below it.</summary>
    public static Activatable Device(Vector3 at, string name = "Device")
    {
        var go = new GameObject(name);
        go.transform.position = at;
        return go.AddComponent<Activatable>();
    }

    /// <summary>Seats the teammate on a seat under <paramref name="device"/> and reports its joint as the sit-down does.</summary>
    public static void SeatOn(Teammate teammate, Component device)
    {
        var seat = new GameObject("Seat");
        seat.transform.SetParent(device.transform, false);
        seat.AddComponent<Rigidbody>().isKinematic = true;
        var joint = seat.AddComponent<ConfigurableJoint>();
        joint.connectedBody = teammate.GetComponent<Rigidbody>();
        teammate.Context.sitting = true;
        EventsManager<GameActions>.Trigger<Joint>(GameActions.JointCreated, joint);
    }
}
