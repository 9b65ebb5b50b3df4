/*
 * Checks when a tool lock keeps its tool unusable, and how a tool stand hangs, frees and restores
 * its tools. ToolPart builds a tool and Lock puts a plate on it; the lock tests then run a frame
 * and read whether the tool's device component is enabled. StandRig builds a stand from three
 * templates, one for each open type used here, and the stand tests look at it through Place and
 * Free. The two halves meet in the preference key "ToolUnlocked" plus the part's identifier, which
 * a test must write before the frame that starts the plate or stand.
 */
using Dovrane.Master;
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Game.Tests.Devices.Lab;

public class ToolsStandTests : GameFixture
{
    /// <summary>A tool part: a body with a grab box, the hand-held device and the swing, off until placed.</summary>
    static BuildingPart ToolPart(string id, BuildingPart.OpenType open, bool active = true)
    {
        var go = new GameObject(id);
        // The object stays inactive while it is assembled, so no component wakes before its
        // identifier, open type and references are set.
        go.SetActive(false);
        var part = go.AddComponent<BuildingPart>();
        part.m_GeneralSettings.m_Identifier = id;
        part.m_GeneralSettings.m_Name = id + " name";
        part.m_GeneralSettings.m_OpenType = open;
        go.AddComponent<BoxCollider>().size = new Vector3(0.1f, 0.4f, 0.1f);
        var body = go.AddComponent<Rigidbody>();
        body.isKinematic = true;
        go.AddComponent<BuildingBasicsCondition>();
        var device = go.AddComponent<DeviceInteractionInterface>();
        device.rb = body;
        go.AddComponent<ToolWeapon>().device = device;
        // With active false the tool remains switched off, which is how StandRig gets templates
        // that take no part in the scene themselves.
        go.SetActive(active);
        return part;
    }

    /// <summary>
    /// The tool must already carry a ToolWeapon, as those from ToolPart do. The plate is wired
    /// while inactive, so it starts with its weapon and shop item known; without an item only the
    /// open type, the stored value and adverts are in play.
    /// </summary>
    static ToolWeaponLock Lock(BuildingPart tool, ShopItemConfig? item = null)
    {
        var go = new GameObject("Lock");
        go.SetActive(false);
        var l = go.AddComponent<ToolWeaponLock>();
        l.weapon = tool.GetComponent<ToolWeapon>();
        l.itemConfig = item;
        go.SetActive(true);
        return l;
    }

    /// <summary>
    /// Each row gives the open type, the stored value and whether the tool ends up unlocked. A
    /// stored 0 does not close a tool that is open at start, while a rewarded tool needs exactly
    /// the integer 1: a 2, the text "1" and the float 1 all leave it locked.
    /// </summary>
    public static TheoryData<BuildingPart.OpenType, object?, bool> LockCases => new()
    {
        { BuildingPart.OpenType.OpenInStart, null, true },
        { BuildingPart.OpenType.OpenInStart, 0, true },
        { BuildingPart.OpenType.Rewarded, null, false },
        { BuildingPart.OpenType.Rewarded, 1, true },
        { BuildingPart.OpenType.Rewarded, 2, false },
        { BuildingPart.OpenType.Rewarded, "1", false },
        { BuildingPart.OpenType.Rewarded, 1f, false },
    };

    [Theory, MemberData(nameof(LockCases))]
    public void A_tool_is_open_at_start_or_by_the_integer_1_only(BuildingPart.OpenType open, object? stored, bool unlocked)
    {
        // The boxed value's runtime type picks the setter. Null matches no case, so the key stays
        // absent in those rows.
        switch (stored)
        {
            case int i: Prefs.SetInt("ToolUnlockedbat", i); break;
            case string s: Prefs.SetString("ToolUnlockedbat", s); break;
            case float f: Prefs.SetFloat("ToolUnlockedbat", f); break;
        }
        var tool = ToolPart("bat", open);
        var plate = Lock(tool);
        Runtime.Frames(1);
        Assert.Equal(unlocked, tool.GetComponent<DeviceInteractionInterface>()!.enabled);
        // The plate and the device are opposites: once the tool is usable, the plate's own object
        // is switched off.
        Assert.Equal(!unlocked, plate.gameObject.activeSelf);
        Assert.Equal("bat name", plate.interfaceName);
        Assert.Equal("ui/unlock_for_reward", plate.actionName);
    }

    /// <summary>
    /// The advert's outcome is fixed in advance through the skip mode: true pays out, false ends
    /// without a reward and must leave the tool, the preference and the listeners untouched.
    /// </summary>
    [Theory]
    [InlineData(false, false)]
    [InlineData(true, true)]
    public void An_advert_unlocks_the_tool_only_when_it_pays_out(bool rewarded, bool unlocked)
    {
        Ads.SetSkipMode(rewarded);
        var tool = ToolPart("bat", BuildingPart.OpenType.Rewarded);
        var plate = Lock(tool);
        var keys = new List<string>();
        plate.onUnlock.AddListener(keys.Add);
        Runtime.Frames(1);
        // No frame runs after this call, so unlocking, storing and notifying all have to happen
        // inside it.
        plate.OnInteract(null);
        Assert.Equal(unlocked, tool.GetComponent<DeviceInteractionInterface>()!.enabled);
        Assert.Equal(unlocked ? 1 : 0, Prefs.GetInt("ToolUnlockedbat", 0));
        // Listeners receive the full preference key, not the bare identifier. It is the same form
        // of string that the stand's LocksOnUnlock is given further down.
        Assert.Equal(unlocked ? new[] { "ToolUnlockedbat" } : Array.Empty<string>(), keys);
    }

    [Fact]
    public void Buying_the_tools_shop_item_unlocks_it_and_a_destroyed_lock_stops_listening()
    {
        var item = DataAsset.CreateInstance<ShopItemConfig>();
        item.id = "unlock_bat";
        var tool = ToolPart("bat", BuildingPart.OpenType.Rewarded);
        var plate = Lock(tool, item);
        Runtime.Frames(1);
        // A status change alone is not enough; the tool opens on Purchased only.
        item.ItemStatusChanged(ItemState.NotPurchased);
        Assert.False(tool.GetComponent<DeviceInteractionInterface>()!.enabled);
        item.ItemStatusChanged(ItemState.Purchased);
        Assert.True(tool.GetComponent<DeviceInteractionInterface>()!.enabled);
        Assert.Equal(1, Prefs.GetInt("ToolUnlockedbat", 0));
        EngineObject.Destroy(plate.gameObject);
        // The frame lets the destruction go through, after which the item must hold no listener
        // from the plate.
        Runtime.Frames(1);
        Assert.Equal(0, item.StatusListenerCount);
    }

    /// <summary>
    /// A running stand with a hammer open at start, a bat earned by reward and an axe from the
    /// store. The constructor already runs the first frame, so stored unlocks have to be written
    /// before it is called.
    /// </summary>
    sealed class StandRig
    {
        public readonly ToolsStand stand;
        public readonly BuildingPart hammerTemplate, batTemplate, axeTemplate;

        public StandRig()
        {
            hammerTemplate = ToolPart("hammer", BuildingPart.OpenType.OpenInStart, active: false);
            batTemplate = ToolPart("bat", BuildingPart.OpenType.Rewarded, active: false);
            axeTemplate = ToolPart("axe", BuildingPart.OpenType.Store, active: false);
            var go = new GameObject("ToolsStand");
            // The stand is off until standItem is filled, so that it starts with all its places
            // known.
            go.SetActive(false);
            go.transform.position = new Vector3(0f, 1.5f, 3f);
            stand = go.AddComponent<ToolsStand>();
            var places = new List<ToolsStandItem>();
            int i = 0;
            foreach (var template in new[] { hammerTemplate, batTemplate, axeTemplate })
            {
                var tool = EngineObject.Instantiate(template, go.transform);
                // A copy of an inactive template is inactive too. Switching it on here has no
                // effect in the scene until the stand above it is activated.
                tool.gameObject.SetActive(true);
                // The counter spaces the tools along x: hammer at -0.6, bat at 0, axe at 0.6.
                var at = new Vector3(-0.6f + 0.6f * i++, 0.2f, 0.05f);
                tool.transform.localPosition = at;
                var place = new ToolsStandItem { Tool = tool.gameObject, Template = template, Position = at, Rotation = new Vector3(0f, 0f, 180f) };
                // Called after the place has its tool and before the stand starts; Free relies on
                // the resulting Colliders.
                place.GetColliders();
                places.Add(place);
            }
            stand.standItem = places.ToArray();
            go.SetActive(true);
            Runtime.Frames(1);
        }

        /// <summary>
        /// Looks the place up by its template, which survives when the hanging tool is destroyed.
        /// An unknown identifier throws.
        /// </summary>
        public ToolsStandItem Place(string id) => stand.standItem.First(p => p.Template!.m_GeneralSettings.m_Identifier == id);

        /// <summary>
        /// A place counts as free when all its colliders are enabled, which would also be true of a
        /// place with none.
        /// </summary>
        public bool Free(string id) => Place(id).Colliders.All(c => c.enabled);
    }

    [Fact]
    public void Tools_not_open_at_start_hang_locked_until_their_own_lock_reports_them_unlocked()
    {
        // A stored 2 does not count as unlocked, so the axe must hang locked just like the bat,
        // which has nothing stored.
        Prefs.SetInt("ToolUnlockedaxe", 2);
        var rig = new StandRig();
        Assert.True(rig.Free("hammer"));
        Assert.False(rig.Free("bat"));
        Assert.False(rig.Free("axe"));
        rig.stand.LocksOnUnlock("ToolUnlockedbat");
        Assert.True(rig.Free("bat"));
        Assert.False(rig.Free("axe"));
        // A key that belongs to no place must free nothing.
        rig.stand.LocksOnUnlock("ToolUnlockedsaw");
        Assert.False(rig.Free("axe"));
    }

    [Fact]
    public void A_stand_unlocked_in_an_earlier_run_starts_free()
    {
        Prefs.SetInt("ToolUnlockedbat", 1);
        var rig = new StandRig();
        Assert.True(rig.Free("bat"));
    }

    [Fact]
    public void After_a_load_a_held_tool_leaves_the_hands_and_hangs_on_its_place_again()
    {
        var rig = new StandRig();
        var holder = new GameObject("Character").AddComponent<DeviceInteractionAbility>();
        var hammer = rig.Place("hammer").Tool!;
        holder.SetItem(hammer.GetComponent<DeviceInteractionInterface>());
        Assert.Same(holder.transform, hammer.transform.parent);
        // Takes effect within the call: the tool is out of the hands, back under the stand and at
        // its place's position and rotation before another frame runs.
        rig.stand.BackItemInStand();
        Assert.Null(holder.currentItem);
        Assert.Same(rig.stand.transform, hammer.transform.parent);
        Assert.Equal(new Vector3(-0.6f, 0.2f, 0.05f), hammer.transform.localPosition);
        Assert.Equal(180f, hammer.transform.localEulerAngles.Z, 2);
        Assert.True(hammer.GetComponent<Rigidbody>()!.isKinematic);
    }

    [Fact]
    public void A_tool_destroyed_in_play_is_made_again_at_the_next_load_as_level_furniture()
    {
        var rig = new StandRig();
        EngineObject.Destroy(rig.Place("hammer").Tool!);
        // The destruction has to be complete first, otherwise the stand would still find its old
        // tool.
        Runtime.Frames(1);
        rig.stand.BackItemInStand();
        var made = rig.Place("hammer").Tool!;
        // Uses the engine's conversion to bool, which is false for a destroyed object, so a stale
        // reference would fail here.
        Assert.True(made);
        Assert.Same(rig.stand.transform, made.transform.parent);
        Assert.True(made.activeInHierarchy);
        // The remade tool must look like part of the level: kept over scene loads, left out of
        // save loading by its conditions, and already in the placed state.
        Assert.NotNull(made.GetComponent<DontDestroyOnSceneLoad>());
        Assert.All(made.GetComponents<BuildingBasicsCondition>(), b => Assert.True(b.m_IgnoreSaveLoad));
        Assert.Equal(BuildingPart.StateType.PLACED, made.GetComponent<BuildingPart>()!.m_State);
    }
}
