/*
 * Checks the components and animation data that each crew template carries, then proves one chain
 * in a running scene. The theories run once per crew id and look straight at the templates,
 * without starting the scene. The last test starts it, puts a wrench in a teammate's hand and
 * orders it to use the bin, which exercises the shared "Use" command that the priorities checked
 * above arbitrate.
 */
using Engine;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests;

/// <summary>What every crew template carries for using, taking, sleeping and dancing.</summary>
public class PlaySceneCrewHandsTests : ScenesFixture
{
    /// <summary>
    /// One row per crew member, so a failure names the template at fault and a new member is
    /// covered without touching the tests.
    /// </summary>
    public static TheoryData<string> Crew => new(TeammateTemplates.Crew.Select(c => c.Id));

    /// <summary>
    /// Single throws on a missing or duplicate id, so a bad lookup cannot pass for a missing
    /// component.
    /// </summary>
    static GameObject Template(string id) => TeammateTemplates.Template(TeammateTemplates.Crew.Single(c => c.Id == id)).gameObject;

    [Theory]
    [MemberData(nameof(Crew))]
    public void The_take_gesture_raises_its_grab_event_inside_the_clip(string id)
    {
        var take = Template(id).GetComponent<TB_Take>()!;
        Assert.True(take.takeAnim!.TryGetData("Character", out var gesture));
        var clip = gesture!.characterAnimation!;
        // The event must lie strictly between the clip's start and end; one at 0 or at the full
        // length does not count.
        Assert.Contains(clip.events, e => e.functionName == "OnAnimationEvent" && e.time > 0f && e.time < clip.length);
        Assert.Equal(2f, take.maxApproachDistance);
    }

    [Theory]
    [MemberData(nameof(Crew))]
    public void Use_goes_to_the_seat_then_the_switch_then_the_interactable_and_the_bin_listener_is_bound(string id)
    {
        var go = Template(id);
        var sit = go.GetComponent<TB_SitDown>()!;
        var activate = go.GetComponent<TB_Activate>()!;
        var interact = go.GetComponent<TB_Interact>()!;
        // All three behaviours answer the same command on the same layer, so only the priority
        // tells them apart. The strict order below leaves no ties.
        Assert.All(new TeammateBehaviour[] { sit, activate, interact }, b => Assert.Equal(("Use", 0), (b.commandID, b.layer)));
        Assert.True(sit.priority > activate.priority && activate.priority > interact.priority);
        Assert.Equal(1, interact.OnInteract.GetPersistentEventCount());
        var hands = go.GetComponent<NPCDeviceInteraction>()!;
        Assert.Same(hands, go.GetComponent<TB_Remove>()!.deviceInteraction);
        Assert.NotNull(hands.ik);
        Assert.NotNull(hands.animOverride);
    }

    [Theory]
    [MemberData(nameof(Crew))]
    public void Sleep_lies_limp_in_the_idle_slot_and_the_dance_is_one_clip_of_a_few_seconds(string id)
    {
        var go = Template(id);
        var sleep = go.GetComponent<TB_Sleep>()!;
        // A nap ordered from the team panel carries no time: it lasts until the next order.
        Assert.True(sleep.endless);
        Assert.Equal("Idle", sleep.overrideClipName);
        // A lower pin weight holds the body less firmly to its animation, which is what makes the
        // sleeper limp.
        Assert.True(sleep.sleepConfig!.pinWeight < sleep.defaultConfig!.pinWeight);
        Assert.True(sleep.sleepClip!.isLooping);
        Assert.NotNull(sleep.lookAtTarget);
        var dance = go.GetComponent<TB_Dance>()!;
        Assert.Equal("Dance", dance.commandID);
        Assert.False(dance.endless);
        Assert.InRange(dance.clip!.length, 2f, 8f);
    }

    [Fact]
    public void A_teammate_told_to_use_the_waste_bin_with_the_wrench_in_hand_throws_it_in()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        TeammateController.Instance!.SpawnTeammatesDefault();
        Runtime.Frames(30);
        var teammate = TeammateController.Instance.GetTeammateByName("Quabo")!;
        var wrench = GameObject.Find("Level")!.transform.Find("TestHall/" + LaboratoryCrewTable.TableName + "/" + LaboratoryCrewTable.WrenchName)!
            .GetComponent<DeviceInteractionInterface>()!;
        // Handed over directly, so the test depends on neither the walk to the table nor the take
        // gesture.
        teammate.npcInteraction!.SetItem(wrench);
        var bin = GameObject.Find("Level")!.transform.Find(LaboratoryDevices.TrashBucketPath)!.GetComponent<TrashBucket>()!;
        // Collects what the command's callback reports. Comparing the whole list with [true] later
        // proves both the success and that it was reported once.
        var done = new List<bool>();
        Assert.True(CommandsManager.Instance!.ExecuteCommand("Use", teammate, bin, done.Add));
        Runtime.FramesUntil(() => done.Count > 0, 2400);
        Assert.Equal([true], done);
        Assert.False(EngineObject.IsAlive(wrench));
        Assert.Null(teammate.npcInteraction.currentItem);
        // Measured on the floor plane against the bin's interaction point: the teammate must have
        // walked there and not thrown from afar.
        Assert.InRange(new System.Numerics.Vector2(teammate.transform.position.X - bin.interactPoint!.position.X, teammate.transform.position.Z - bin.interactPoint.position.Z).Length(), 0f, 0.6f);
    }
}
