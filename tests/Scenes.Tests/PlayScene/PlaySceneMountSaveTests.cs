/*
 * Checks that a crate mounted in a slot is still mounted there after the scene is saved and
 * loaded: by a fixed joint on a cart, as a kinematic body on a board. StartPlay brings the game
 * up, Place and PlaceOnSlot build the scene through the building manager and the placer's event,
 * and LoadInUpdate runs a load inside a frame. A load puts new objects in place of the old, so
 * references taken before it must not be used afterwards; the tests fetch the parts again through
 * Live and judge them with AssertMounted.
 */
using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Tests.PlayScene;

public class PlaySceneMountSaveTests : ScenesFixture
{
    static readonly Vector3 Spawn = Laboratory.LaboratoryLevel.SpawnPosition;

    static BuildingPart Place(string identifier, Vector3 position)
    {
        var manager = BuildingManager.Instance!;
        // A missing template fails here with its identifier, not later as a bare null.
        var template = manager.GetBuildingPartByIdentifier(identifier) ?? throw new InvalidOperationException("no template " + identifier);
        return manager.PlaceBuildingPart(template, position, Vector3.Zero, Vector3.One)!;
    }

    /// <summary>What the placer does with a part dropped on a slot's socket.</summary>
    static Mountable PlaceOnSlot(string identifier, MountSlot slot)
    {
        var socket = slot.GetComponentInChildren<MountableSocket>()!;
        var part = Place(identifier, slot.transform.position);
        // Place gives every part a zero rotation, so the slot's is copied on before the event is
        // raised; listeners then get the part already in its final pose.
        part.transform.rotation = slot.transform.rotation;
        BuildingPlacer.Instance!.OnPlacingBuildingPartOnSocketEvent.Invoke(part, socket);
        return part.GetComponent<Mountable>()!;
    }

    /// <summary>
    /// The alive check must come first, as it keeps null and destroyed entries from being
    /// dereferenced. The list is a snapshot and does not follow later changes to the register.
    /// </summary>
    static List<BuildingPart> Live(string identifier) => BuildingManager.Instance!.RegisteredBuildingParts
        .Where(p => EngineObject.IsAlive(p) && p!.m_GeneralSettings.m_Identifier == identifier).Select(p => p!).ToList();

    /// <summary>From the first scene, as the game starts: only that start-up initialises the play scene's managers.</summary>
    static void StartPlay()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.Frames(3);
    }

    /// <summary>Runs a load in a frame's update, where the menus' buttons run it, and answers what it answered.</summary>
    static bool LoadInUpdate(Func<bool> load)
    {
        // The answer stays null until the runner's Update has called the load, so a frame in which
        // it did not run throws instead of passing for a refused load.
        var runner = new GameObject("LoadRunner").AddComponent<UpdateOnce>();
        bool? answer = null;
        runner.action = () => answer = load();
        Runtime.Frames(1);
        EngineObject.Destroy(runner.gameObject);
        return answer ?? throw new InvalidOperationException("the load did not run");
    }

    sealed class UpdateOnce : Behaviour
    {
        public Action? action;

        protected override void Update()
        {
            // The action is cleared before it is called, so it runs once even if it throws or
            // further frames pass.
            var a = action;
            action = null;
            a?.Invoke();
        }
    }

    /// <summary>
    /// The link is checked from both ends, item to slot and slot to item, along with the parent. A
    /// jointed item must be non-kinematic and tied to the rigidbody found at or above the slot; an
    /// unjointed one must be kinematic with no joint.
    /// </summary>
    static void AssertMounted(Mountable item, MountSlot slot, bool jointed)
    {
        Assert.True(item.isMounted, item.name + " is not mounted");
        Assert.Same(slot, item.currentSlot);
        Assert.Same(item, slot.mountedItem);
        Assert.True(slot.busy);
        Assert.Same(slot.Target, item.transform.parent);
        var joint = item.GetComponent<FixedJoint>();
        if (jointed)
        {
            Assert.NotNull(joint);
            Assert.Same(slot.GetComponentInParent<Rigidbody>(), joint!.connectedBody);
            Assert.False(item.rb!.isKinematic);
        }
        else
        {
            Assert.Null(joint);
            Assert.True(item.rb!.isKinematic);
        }
    }

    [Fact]
    public void A_saved_and_loaded_scene_gives_back_the_jointed_crate_on_the_cart_and_the_kinematic_one_on_the_board()
    {
        StartPlay();
        var saves = SaveController.Instance!;
        var cart = Place("cart", Spawn + new Vector3(2.5f, 0f, 2f));
        var board = Place("mount_board", Spawn + new Vector3(-2.5f, 0f, 2f));
        Runtime.Frames(2);
        // Slots 1 and 2 are used, not the first, so a load that put every item in slot 0 would be
        // caught.
        var onCart = PlaceOnSlot("crate", cart.GetComponentsInChildren<MountSlot>()[1]);
        var onBoard = PlaceOnSlot("crate", board.GetComponentsInChildren<MountSlot>()[2]);
        Runtime.Frames(10);
        // Checked before saving, so a mount that failed at the start is not mistaken for a failed
        // load.
        AssertMounted(onCart, cart.GetComponentsInChildren<MountSlot>()[1], jointed: true);
        AssertMounted(onBoard, board.GetComponentsInChildren<MountSlot>()[2], jointed: false);

        var record = saves.CreateSaveData("mounted", null);
        Assert.True(LoadInUpdate(() => saves.LoadData(record, false, false, false, null)));
        Runtime.Frames(10);

        var carts = Live("cart");
        var boards = Live("mount_board");
        var crates = Live("crate");
        Assert.Single(carts);
        Assert.Single(boards);
        Assert.Equal(2, crates.Count);
        // The cart found now must be another object than the one placed above, which shows that
        // the load really rebuilt it.
        Assert.DoesNotContain(carts[0], new[] { cart });

        var cartSlots = carts[0].GetComponentsInChildren<MountSlot>();
        var boardSlots = boards[0].GetComponentsInChildren<MountSlot>();
        // Nothing fixes the order of the two crates, so they are told apart by their parent.
        // Single also throws if a crate is missing or both hang on the same part.
        var loadedOnCart = crates.Single(c => c.transform.IsChildOf(carts[0].transform)).GetComponent<Mountable>()!;
        var loadedOnBoard = crates.Single(c => c.transform.IsChildOf(boards[0].transform)).GetComponent<Mountable>()!;
        AssertMounted(loadedOnCart, cartSlots[1], jointed: true);
        AssertMounted(loadedOnBoard, boardSlots[2], jointed: false);
        // With the checks above, a count of one means that the other slots came back free.
        Assert.Equal(1, cartSlots.Count(s => s.busy));
        Assert.Equal(1, boardSlots.Count(s => s.busy));
        // One joint over both crates: the cart's crate has a single one and the board's has none.
        Assert.Single(crates.SelectMany(c => c.GetComponents<FixedJoint>()));

        // A second round trip of the loaded scene holds the pairs too.
        Assert.True(LoadInUpdate(() => saves.LoadData(saves.CreateSaveData("again", null), false, false, false, null)));
        Runtime.Frames(10);
        Assert.Equal(2, Live("crate").Count);
        Assert.Equal(2, Live("crate").Count(c => c.GetComponent<Mountable>()!.isMounted));
    }

    [Fact]
    public void The_default_preset_brings_its_crate_mounted_on_the_cart()
    {
        StartPlay();
        // The lambda returns true only because LoadInUpdate wants an answer; what the preset
        // brought is judged by the checks below.
        Assert.True(LoadInUpdate(() =>
        {
            SaveController.Instance!.LoadDefaultScene(false, false);
            return true;
        }));
        Runtime.Frames(60);

        var cart = Assert.Single(Live("cart"));
        var crate = Assert.Single(Live("crate")).GetComponent<Mountable>()!;
        AssertMounted(crate, cart.GetComponentsInChildren<MountSlot>()[0], jointed: true);
    }
}
