/*
 * Covers how parts keep mount state in their property lists, as entries made of a key followed
 * directly by a JSON record. The first tests call CustomDataSaver on plain lists; the rest build
 * parts with SlotPart and CratePart and run frames so that the savers read or write their entries.
 * A slot whose record names an item id files a request with MountablesMatcher, which joins the two
 * once a live item with that id exists. The matcher is shared through Instance, so tests look at
 * its pending requests as well as at the slots.
 */
using System.Numerics;
using Engine;
using static Game.Tests.Building.Mounting.MountRig;

namespace Game.Tests.Building.Saves;

public class PartPropertySaverTests : GameFixture
{
    [Fact]
    public void Keys_are_found_only_when_followed_by_the_record()
    {
        // MountSlot1 is a prefix of MountSlot10, and the longer key comes first on purpose. A
        // plain prefix search would return index 0 instead of 2.
        var properties = new List<string> { "MountSlot10{\"slotID\":10}", "Other", "MountSlot1{\"slotID\":1}" };
        Assert.True(CustomDataSaver.GetProperty(properties, "MountSlot1", out var text, out int index));
        Assert.Equal(2, index);
        Assert.Equal("MountSlot1{\"slotID\":1}", text);
        Assert.False(CustomDataSaver.GetProperty(properties, "MountSlot2", out text, out index));
        // A miss resets both outputs, so nothing from the earlier hit is left in them.
        Assert.Equal("", text);
        Assert.Equal(-1, index);
    }

    [Fact]
    public void Saving_replaces_the_entry_of_its_key_in_place_and_appends_a_new_one()
    {
        var properties = new List<string> { "Keep", "Mountable0{\"uniqID\":5}" };
        CustomDataSaver.SaveData(properties, "Mountable0", new MountableSaver.MountableData { uniqID = 7 });
        CustomDataSaver.SaveData(properties, "Mountable1", new MountableSaver.MountableData { uniqID = 8 });
        // The entry for Mountable0 keeps index 1 and the new key goes to the end, so other entries
        // never move.
        Assert.Equal(new[] { "Keep", "Mountable0{\"uniqID\":7}", "Mountable1{\"uniqID\":8}" }, properties);
        Assert.True(CustomDataSaver.TryGetData<MountableSaver.MountableData>(properties[2], "Mountable1", out var data));
        Assert.Equal(8, data!.uniqID);
    }

    /// <summary>
    /// The rows are broken JSON, a key with no record, and a JSON null. The last one parses but
    /// yields no object, and it must count as a failure too.
    /// </summary>
    [Theory]
    [InlineData("MountSlot0{not json")]
    [InlineData("MountSlot0")]
    [InlineData("MountSlot0null")]
    public void An_entry_that_does_not_parse_gives_no_record(string entry)
    {
        Assert.False(CustomDataSaver.TryGetData<MountSlotSaver.SlotData>(entry, "MountSlot0", out var data));
        Assert.Null(data);
    }

    /// <summary>A part with a slot per saver index, placed with the property list a load would give it.</summary>
    static (BuildingPart part, List<MountSlot> slots) SlotPart(Vector3 position, int slotCount, List<string>? properties = null, string name = "Board")
    {
        var go = new GameObject(name);
        // The object stays inactive until the property list and all the slots are in place, so
        // start-up code never sees a half-built part.
        go.SetActive(false);
        go.transform.position = position;
        go.AddComponent<BoxCollider>().size = new Vector3(slotCount, 0.2f, 1f);
        var part = go.AddComponent<BuildingPart>();
        if (properties != null) part.m_Properties = properties;
        var slots = new List<MountSlot>();
        for (int i = 0; i < slotCount; i++)
        {
            var slot = Slot(go.transform, new Vector3(i, 0.1f, 0f), "Slot" + i);
            var saver = slot.gameObject.AddComponent<MountSlotSaver>();
            // The id becomes the number in the entry's key, so it has to be unique within the
            // part. Here it equals the slot's place in the returned list.
            saver.id = i;
            saver.slot = slot;
            slots.Add(slot);
        }
        go.SetActive(true);
        return (part, slots);
    }

    /// <summary>
    /// The list is set only after Crate has built the object. That is early enough, because the
    /// recorded id is taken up during the next frame, so callers run one before checking.
    /// </summary>
    static Mountable CratePart(Vector3 position, List<string>? properties = null, string name = "Crate")
    {
        var item = Crate(position, name: name, part: true);
        var part = item.GetComponent<BuildingPart>()!;
        if (properties != null) part.m_Properties = properties;
        return item;
    }

    [Fact]
    public void A_fresh_part_records_each_slot_empty_under_its_own_key()
    {
        var (part, slots) = SlotPart(Vector3.Zero, 2);
        Runtime.Frames(1);
        Assert.Equal(new[]
        {
            "MountSlot0{\"slotID\":0,\"mountedID\":0,\"usePosAndRot\":false,\"localPosition\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"localRotation\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}}",
            "MountSlot1{\"slotID\":1,\"mountedID\":0,\"usePosAndRot\":false,\"localPosition\":{\"x\":0.0,\"y\":0.0,\"z\":0.0},\"localRotation\":{\"x\":0.0,\"y\":0.0,\"z\":0.0}}",
        }, part.m_Properties);
        // The slot takes its id from its saver, which was given 1.
        Assert.Equal(1, slots[1].uniqID);
    }

    [Fact]
    public void Mounting_and_unmounting_rewrite_the_slot_entry_in_place()
    {
        var (part, slots) = SlotPart(Vector3.Zero, 2);
        var item = CratePart(new Vector3(0f, 2f, 0f));
        Runtime.Frames(1);
        // No frame runs between the mount and the checks, so the entry has to be rewritten during
        // the call itself.
        slots[0].Mount(item, 0f);
        Assert.Equal(2, part.m_Properties.Count);
        Assert.True(CustomDataSaver.TryGetData<MountSlotSaver.SlotData>(part.m_Properties[0], "MountSlot0", out var data));
        Assert.Equal(item.uniqID, data!.mountedID);
        Assert.True(data.usePosAndRot);
        Assert.Equal(item.transform.localPosition, data.localPosition);

        item.Unmount();
        Assert.Equal(2, part.m_Properties.Count);
        Assert.True(CustomDataSaver.TryGetData(part.m_Properties[0], "MountSlot0", out data));
        Assert.Equal(0, data!.mountedID);
        // Unmounting keeps the entry but resets its item id to 0 and turns the stored pose off.
        Assert.False(data.usePosAndRot);
    }

    [Fact]
    public void The_item_part_records_its_unique_id_and_takes_a_recorded_one_back()
    {
        var fresh = CratePart(Vector3.Zero);
        Runtime.Frames(1);
        var properties = fresh.GetComponent<BuildingPart>()!.m_Properties;
        // The fresh id is not known beforehand, so the expected text is built from the item
        // itself.
        Assert.Equal(new[] { "Mountable0{\"uniqID\":" + fresh.uniqID + "}" }, properties);

        var restored = CratePart(new Vector3(3f, 0f, 0f), new List<string> { "Mountable0{\"uniqID\":4242}" }, "Restored");
        Runtime.Frames(1);
        Assert.Equal(4242, restored.uniqID);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void After_a_load_the_slot_and_the_item_meet_whichever_starts_first(bool slotFirst)
    {
        var matcher = MountablesMatcher.Instance!;
        matcher.OnLoad();
        var slotProperties = new List<string> { "MountSlot0{\"slotID\":0,\"mountedID\":77,\"usePosAndRot\":true,\"localPosition\":{\"x\":0.0,\"y\":0.25,\"z\":0.0},\"localRotation\":{\"x\":0.0,\"y\":90.0,\"z\":0.0}}" };
        var itemProperties = new List<string> { "Mountable0{\"uniqID\":77}" };
        MountSlot slot;
        Mountable item;
        if (slotFirst)
        {
            slot = SlotPart(Vector3.Zero, 1, slotProperties).slots[0];
            Runtime.Frames(1);
            // The item does not exist yet, so the slot's request for 77 has to wait instead of
            // failing.
            Assert.False(slot.busy);
            item = CratePart(new Vector3(5f, 5f, 5f), itemProperties);
            Runtime.Frames(1);
        }
        else
        {
            // The item starts far from the slot, so the height of 0.25 and the turn of 90 degrees
            // checked below can come only from the slot's record.
            item = CratePart(new Vector3(5f, 5f, 5f), itemProperties);
            Runtime.Frames(1);
            slot = SlotPart(Vector3.Zero, 1, slotProperties).slots[0];
            Runtime.Frames(1);
        }
        Assert.Same(item, slot.mountedItem);
        Assert.Same(slot.transform, item.transform.parent);
        Assert.True(Vector3.Distance(new Vector3(0f, 0.25f, 0f), item.transform.localPosition) < 1e-4f);
        Assert.Equal(90f, QuaternionUtil.ToEuler(item.transform.localRotation).Y, 2);
        // A request that was met must leave the queue, whichever side started first.
        Assert.Empty(matcher.mountRequests);
    }

    [Fact]
    public void Two_slots_naming_one_item_keep_only_the_first_request()
    {
        var matcher = MountablesMatcher.Instance!;
        // Both parts use slotID 0, which is no clash because the key is looked up in each part's
        // own list. The contested value is item 91.
        var record = "{\"slotID\":0,\"mountedID\":91,\"usePosAndRot\":false}";
        var first = SlotPart(Vector3.Zero, 1, new List<string> { "MountSlot0" + record }, "First").slots[0];
        var second = SlotPart(new Vector3(3f, 0f, 0f), 1, new List<string> { "MountSlot0" + record }, "Second").slots[0];
        Runtime.Frames(1);
        CratePart(new Vector3(0f, 3f, 0f), new List<string> { "Mountable0{\"uniqID\":91}" });
        Runtime.Frames(1);
        Assert.True(first.busy);
        Assert.False(second.busy);
        // The second request is dropped and not kept waiting, so it cannot claim the item later.
        Assert.Empty(matcher.mountRequests);
    }

    [Fact]
    public void A_load_drops_the_pending_requests()
    {
        var matcher = MountablesMatcher.Instance!;
        matcher.Init();
        var slot = SlotPart(Vector3.Zero, 1, new List<string> { "MountSlot0{\"slotID\":0,\"mountedID\":55}" }).slots[0];
        Runtime.Frames(1);
        // No item has id 55 yet, so the request is pending when the load begins.
        Assert.Single(matcher.mountRequests);
        SaveController.Instance!.OnStartLoadingEvent.Invoke();
        Assert.Empty(matcher.mountRequests);
        CratePart(new Vector3(0f, 3f, 0f), new List<string> { "Mountable0{\"uniqID\":55}" });
        Runtime.Frames(1);
        // The item with the right id arrives after its request was dropped, so nothing joins them.
        Assert.False(slot.busy);
    }

    [Fact]
    public void An_item_of_a_cleared_scene_is_no_match_for_the_next_scene_even_before_it_is_gone()
    {
        var matcher = MountablesMatcher.Instance!;
        matcher.Init();
        var old = CratePart(Vector3.Zero, new List<string> { "Mountable0{\"uniqID\":44}" }, "Old");
        Runtime.Frames(1);
        // As a clear does it: the part goes at the end of the frame, the clear is announced at once.
        EngineObject.Destroy(old.gameObject);
        SaveController.Instance!.OnSceneCleared.Invoke();
        var slot = SlotPart(new Vector3(3f, 0f, 0f), 1, new List<string> { "MountSlot0{\"slotID\":0,\"mountedID\":44}" }).slots[0];
        var fresh = CratePart(new Vector3(3f, 3f, 0f), new List<string> { "Mountable0{\"uniqID\":44}" }, "Fresh");
        // The old item still exists when the new slot and item are created, and it carries the
        // same id 44. Matching by id alone could pick the dying one.
        Runtime.Frames(2);
        Assert.Same(fresh, slot.mountedItem);
        Assert.True(fresh.isMounted);
    }

    [Fact]
    public void A_destroyed_item_counts_as_absent_and_the_request_waits_for_a_live_one()
    {
        var matcher = MountablesMatcher.Instance!;
        var gone = CratePart(Vector3.Zero, new List<string> { "Mountable0{\"uniqID\":66}" }, "Gone");
        Runtime.Frames(1);
        EngineObject.Destroy(gone.gameObject);
        // This frame lets the destruction go through. No clear is announced here, so the matcher
        // has to notice by itself that the item is gone.
        Runtime.Frames(1);
        var slot = SlotPart(new Vector3(3f, 0f, 0f), 1, new List<string> { "MountSlot0{\"slotID\":0,\"mountedID\":66}" }).slots[0];
        Runtime.Frames(1);
        // The slot must not take the destroyed item, and its request must survive until the live
        // one appears.
        Assert.False(slot.busy);
        var live = CratePart(new Vector3(3f, 3f, 0f), new List<string> { "Mountable0{\"uniqID\":66}" }, "Live");
        Runtime.Frames(1);
        Assert.Same(live, slot.mountedItem);
    }

    [Fact]
    public void An_entry_that_does_not_parse_is_logged_and_the_slot_keeps_working()
    {
        var log = CaptureLog();
        var (part, slots) = SlotPart(Vector3.Zero, 1, new List<string> { "MountSlot0{broken" });
        Runtime.Frames(1);
        Assert.Contains(log, e => e.Message == "[Save] Not loaded MountSlot0{broken");
        // The unreadable entry stays as it was after start-up; it is not overwritten with an empty
        // record.
        Assert.Equal(new[] { "MountSlot0{broken" }, part.m_Properties);
        var item = CratePart(new Vector3(0f, 3f, 0f));
        Runtime.Frames(1);
        slots[0].Mount(item, 0f);
        // The broken entry still has its key followed by a brace, so the save finds it and
        // replaces it. A second entry would mean that the key was missed.
        Assert.Single(part.m_Properties);
        Assert.Contains("\"mountedID\":" + item.uniqID, part.m_Properties[0]);
    }

    [Fact]
    public void A_part_with_more_than_ten_slots_keeps_each_slot_in_its_own_entry()
    {
        // Twelve slots give the keys 1, 10 and 11 a common beginning, which is where entries could
        // be mixed up.
        var (part, slots) = SlotPart(Vector3.Zero, 12);
        var item = CratePart(new Vector3(0f, 3f, 0f));
        Runtime.Frames(1);
        slots[10].Mount(item, 0f);
        Assert.Equal(12, part.m_Properties.Count);
        Assert.True(CustomDataSaver.GetProperty(part.m_Properties, "MountSlot1", out var one, out _));
        Assert.True(CustomDataSaver.TryGetData<MountSlotSaver.SlotData>(one, "MountSlot1", out var data));
        // Slot 1 must still read empty after the mount into slot 10.
        Assert.Equal(0, data!.mountedID);
        Assert.True(CustomDataSaver.GetProperty(part.m_Properties, "MountSlot10", out var ten, out _));
        Assert.True(CustomDataSaver.TryGetData(ten, "MountSlot10", out data));
        Assert.Equal(item.uniqID, data!.mountedID);
    }
}
