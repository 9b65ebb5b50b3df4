/*
 * Checks that the remove ability throws the held item into a trash bucket, and in which cases the
 * bucket or the ability refuses. Begin wires the hands, the ability and the bucket and must run
 * before Hold or any use of those fields. Most paths enter through RemoveAbility.InteractWith,
 * while some tests call the bucket directly to leave the ability's own checks out.
 */
using System.Numerics;
using Engine;
using Keldra.Core;
using Keldra.Interactions;

namespace Game.Tests.player.abilities;

public class TrashBucketTests : GameFixture
{
    /// <summary>
    /// C# runs field initialisers before the base constructor, so this object is created before the
    /// body of GameFixture's constructor runs.
    /// </summary>
    readonly GameObject player = new("Player");
    PlayerDeviceInteraction hands = null!;
    RemoveAbility remove = null!;
    TrashBucket bucket = null!;
    Transform lid = null!;

    void Begin()
    {
        hands = player.AddComponent<PlayerDeviceInteraction>();
        remove = player.AddComponent<RemoveAbility>();
        remove._posibleInputKeys = new[] { "Act" };
        remove.deviceInteraction = hands;
        var bin = new GameObject("TrashBucket");
        lid = new GameObject("Lid").transform;
        lid.SetParent(bin.transform, false);
        bucket = bin.AddComponent<TrashBucket>();
        bucket.trashCap = lid;
        // The tests look for the opening in the lid's rotation, not its position; a turn of 100
        // degrees falls inside their window of 45 to 181.
        bucket.openedPos = new Vector3(-100f, 0f, 0f);
        bucket.vfx = new GameObject("Puff");
        // Starts switched off, so an active effect later proves that a throw took place.
        bucket.vfx.SetActive(false);
        Runtime.Frames(1);
    }

    Carriable Hold(string name)
    {
        var item = new GameObject(name).AddComponent<Carriable>();
        item.gameObject.AddComponent<Rigidbody>();
        hands.SetItem(item);
        return item;
    }

    /// <summary>
    /// The W of a unit quaternion is the cosine of half the angle: W = 0.643 gives 2 × 50 = 100
    /// degrees. Abs treats a quaternion and its negative as the same turn, and the clamp keeps a W
    /// rounded above 1 from making Acos return NaN.
    /// </summary>
    static float LidAngle(Transform t) => 2f * MathF.Acos(Math.Clamp(MathF.Abs(t.localRotation.W), 0f, 1f)) * 180f / MathF.PI;

    [Fact]
    public void Remove_throws_the_held_item_away_and_the_lid_flips_open_and_shut()
    {
        Begin();
        var flask = Hold("Flask");
        Assert.True(remove.InteractWith(bucket, null));
        Assert.Null(hands.currentItem);
        Assert.True(bucket.vfx!.activeSelf);
        // The hands are empty at once, but the item's destruction is only checked after a frame.
        Runtime.Frames(1);
        Assert.False(EngineObject.IsAlive(flask));
        Runtime.Frames(12);
        Assert.InRange(LidAngle(lid), 45f, 181f);
        Runtime.Frames(90);
        Assert.InRange(LidAngle(lid), 0f, 3f);
        // The tween is kept for the next throw.
        var mug = Hold("Mug");
        bucket.Remove(hands);
        Runtime.Frames(12);
        Assert.InRange(LidAngle(lid), 45f, 181f);
        _ = mug;
    }

    [Fact]
    public void A_building_part_that_may_not_be_destroyed_stays_in_the_hands()
    {
        Begin();
        var item = Hold("Crate");
        item.gameObject.AddComponent<BuildingPart>();
        PartConditions.Basics(item.gameObject).m_CanDestroying = false;
        bucket.Remove(hands);
        Runtime.Frames(2);
        Assert.Same(item, hands.currentItem);
        Assert.True(EngineObject.IsAlive(item));
        Assert.InRange(LidAngle(lid), 0f, 0.01f);
    }

    [Fact]
    public void Only_the_remove_ability_opens_the_bucket_and_empty_hands_change_nothing()
    {
        Begin();
        var item = Hold("Flask");
        // The bucket receives the ability that calls it; for this one it must leave the item in
        // the hands.
        var other = player.AddComponent<InteractAbility>();
        bucket.OnInteract(other);
        Assert.Same(item, hands.currentItem);
        hands.Remove();
        // With nothing held the call still reports success, so the inactive effect is what shows
        // that nothing was thrown.
        Assert.True(remove.InteractWith(bucket, null));
        Assert.False(bucket.vfx!.activeSelf);
    }

    [Fact]
    public void A_refused_trash_bucket_keeps_the_item_and_the_press_passes_on()
    {
        Begin();
        var item = Hold("Flask");
        PermisionsManager.Instance!.AddForbidder("TrashBucket", this);
        bool done = false;
        // A refusal returns false and leaves the callback uncalled, so a caller must not wait for
        // it.
        Assert.False(remove.InteractWith(bucket, () => done = true));
        Assert.False(done);
        Assert.Same(item, hands.currentItem);
    }

    /// <summary>
    /// The reason is the target's ToString followed directly by a fixed text, compared letter by
    /// letter; a usable target gives an empty reason.
    /// </summary>
    public static TheoryData<string, bool, string> Targets => new()
    {
        { "bucket", true, "" },
        { "derived", false, "Derived bucketdoesnt trash bucket." },
        { "plain", false, "Shelfdoesnt trash bucket." },
    };

    /// <summary>
    /// Inherits from TrashBucket, so a plain type test with "is" would accept it; this row fails
    /// unless the exact class is compared.
    /// </summary>
    sealed class DerivedBucket : TrashBucket
    {
        public override string ToString() => "Derived bucket";
    }

    sealed class Shelf : Interactable
    {
        public override string ToString() => "Shelf";
    }

    [Theory]
    [MemberData(nameof(Targets))]
    public void Only_a_bucket_of_exactly_that_class_is_usable_and_others_carry_their_text_in_the_reason(string kind, bool usable, string reason)
    {
        Begin();
        IInteractable target = kind switch
        {
            "bucket" => bucket,
            "derived" => new GameObject("b").AddComponent<DerivedBucket>(),
            _ => new GameObject("s").AddComponent<Shelf>(),
        };
        Assert.Equal(usable, remove.CanUse(target, out var why));
        Assert.Equal(reason, why);
    }
}
