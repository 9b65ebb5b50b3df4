/*
 * Builds the shared player for the take, throw and use tests, with animated arms, a hands holder,
 * the abilities and the props that the take ability shows or hides. The constructor adds and wires
 * the components on an inactive player and activates it last. TakeClip makes the clip passed to
 * the constructor, and Item makes separate objects in the scene to pick up.
 */
using System.Numerics;
using Engine;
using Engine.Animation.Humanoid;
using Game.Tests.player.animation;

namespace Game.Tests.player.abilities;

/// <summary>A player with arms, the hands holder and the take, throw and use abilities, and an item to take.</summary>
sealed class TakeRig
{
    public readonly GameObject player;
    public readonly HandsRig hands;
    public readonly PlayerDeviceInteraction holder;
    public readonly TakeAbility take;
    public readonly ThrowAbility toss;
    public readonly UseItemAbility use;
    public readonly SitdownAbility sit;
    public readonly GameObject gun, walkie, blueprints, wrench;

    /// <summary>
    /// A null clip is accepted and suits tests that fill the hands directly instead of playing the
    /// take.
    /// </summary>
    public TakeRig(HandsAnimationSettings? takeAnim)
    {
        player = new GameObject("Player");
        // The player stays inactive until the references below are set, so whatever the components
        // do on becoming active finds its fields filled.
        player.SetActive(false);
        hands = new HandsRig(player.transform);
        holder = player.AddComponent<PlayerDeviceInteraction>();
        holder.rightHandBone = hands.Bone(HumanoidBones.RightHand);
        holder.leftHandBone = hands.Bone(HumanoidBones.LeftHand);
        holder.rootBone = hands.arms.transform;
        holder.animatorController = hands.clips;
        holder.ikController = hands.poses;
        sit = player.AddComponent<SitdownAbility>();
        take = player.AddComponent<TakeAbility>();
        take.animatorController = hands.clips;
        take.playerDeviceInteraction = holder;
        take.sitdownAbility = sit;
        take.takeAnim = takeAnim;
        gun = Prop("Gun");
        walkie = Prop("Walkie");
        blueprints = Prop("Blueprints");
        wrench = Prop("Wrench");
        take.telekinesisGun = gun;
        take.walkietalkie = walkie;
        take.blueprints = blueprints;
        take.wrench = wrench;
        toss = player.AddComponent<ThrowAbility>();
        toss.playerDeviceInteraction = holder;
        use = player.AddComponent<UseItemAbility>();
        use.playerDeviceInteraction = holder;
        player.SetActive(true);
    }

    GameObject Prop(string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(hands.arms.transform, false);
        // Props start hidden, so a test that finds one active knows that the ability switched it
        // on.
        go.SetActive(false);
        return go;
    }

    /// <summary>
    /// Events are pairs of clip time and name; passing none gives a clip that can finish only by
    /// its length.
    /// </summary>
    public static HandsAnimationSettings TakeClip(float length, params (float time, string name)[] events)
    {
        var s = DataAsset.CreateInstance<HandsAnimationSettings>();
        s.clip = HandsRig.HandClip("Take", length, events);
        s.hand = HandsAnimationSettings.Hand.Right;
        return s;
    }

    public static T Item<T>(string name, Vector3 position) where T : Carriable
    {
        var go = Primitives.Create(PrimitiveType.Cube, name);
        go.transform.position = position;
        // The uneven size matters to tests: the 0.1 depth scales the release shift, and the 0.2
        // height shows whether the size is restored.
        go.transform.localScale = new Vector3(0.1f, 0.2f, 0.1f);
        go.AddComponent<BoxCollider>();
        var body = go.AddComponent<Rigidbody>();
        // A kinematic body keeps the item where it was placed while frames run before the take.
        body.isKinematic = true;
        var item = go.AddComponent<T>();
        item.rb = body;
        return item;
    }
}
