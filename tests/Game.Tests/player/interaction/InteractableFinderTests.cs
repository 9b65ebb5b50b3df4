/*
 * Tests how InteractableFinder looks along the eye's direction and reports the interactables it
 * meets. The constructor builds a player with an eye at height 1 and records the finder's events
 * in two lists, one for changed results and one for found and lost targets. Tests place blocks
 * along the line of sight, run frames and compare GetAllFound with those records. Together they
 * cover blocking, reach, trigger layers, nesting, sorting, change reports and allocations.
 */
using System.Numerics;
using Engine;
using Keldra.Interactions;
using TestSupport;

namespace Game.Tests.player.interaction;

public class InteractableFinderTests : GameFixture
{
    readonly InteractableFinder finder;
    readonly Transform eye;
    readonly int triggerLayer;
    readonly List<IInteractable[]> changes = new();
    readonly List<string> focus = new();

    public InteractableFinderTests()
    {
        // After the engine starts: a fresh engine forgets the layer names.
        triggerLayer = LayerMask.GetOrAddLayer("InteractTriggers");
        var player = new GameObject("Player");
        // The capsule surrounds the eye, so each search starts inside one of the player's own
        // colliders.
        player.AddComponent<CapsuleCollider>().center = new Vector3(0, 1, 0);
        eye = new GameObject("Eye").transform;
        eye.SetParent(player.transform, false);
        eye.localPosition = new Vector3(0, 1, 0);
        finder = player.AddComponent<InteractableFinder>();
        finder.director = eye;
        finder.root = player.transform;
        finder.triggersLayer = LayerMask.GetMask("InteractTriggers");
        finder.onInteractablesChanged.AddListener(a => changes.Add(a));
        finder.onInteractableFound.AddListener(i => focus.Add("found " + i.interfaceName));
        finder.onInteractableLost.AddListener(i => focus.Add("lost " + i.interfaceName));
    }

    /// <summary>
    /// Makes a solid block at eye height, z units ahead of the eye, so it both can be found and
    /// hides what is behind it.
    /// </summary>
    static Interactable Device(string name, float z, int priority = 0)
    {
        var go = Bodies.Block(name, new Vector3(0, 1, z), new Vector3(1, 1, 0.2f));
        var i = go.AddComponent<Interactable>();
        i._priority = priority;
        return i;
    }

    /// <summary>
    /// The same shape as a Device but a trigger, which the finder should notice only when it is on
    /// the triggers layer.
    /// </summary>
    GameObject Volume(string name, float z, bool onTriggerLayer)
    {
        var go = Bodies.Block(name, new Vector3(0, 1, z), new Vector3(1, 1, 0.2f));
        go.GetComponent<BoxCollider>()!.isTrigger = true;
        if (onTriggerLayer) go.layer = triggerLayer;
        return go;
    }

    string[] Found() => finder.GetAllFound().Select(i => i.interfaceName).ToArray();

    [Fact]
    public void NearestDeviceIsFoundAndAWallHidesWhatLiesBehindIt()
    {
        Device("Device", 3f);
        Runtime.Frames(2);
        Assert.Equal(new[] { "Device" }, Found());
        Assert.Equal(new[] { "found Device" }, focus);

        // Placed at 2, between the eye and the device at 3. It has no Interactable, so the result
        // becomes empty and the device is reported lost.
        Bodies.Block("Wall", new Vector3(0, 1, 2f), new Vector3(2, 2, 0.2f));
        Runtime.Frames(2);
        Assert.Empty(Found());
        Assert.Equal(new[] { "found Device", "lost Device" }, focus);
        Assert.Empty(changes[^1]);
    }

    [Fact]
    public void DeviceOutOfReachIsNotFound()
    {
        Device("Far", 6.5f);
        Runtime.Frames(2);
        Assert.Empty(Found());
    }

    [Theory]
    [InlineData(true, false, new[] { "Volume" })]
    [InlineData(true, true, new[] { "Volume", "Device" })]
    [InlineData(false, false, new[] { "Device" })]
    [InlineData(false, true, new[] { "Device" })]
    public void TriggerVolumesCountOnlyOnTheTriggersLayer(bool onTriggerLayer, bool multiple, string[] expected)
    {
        finder.multipleInteractables = multiple;
        // The nearer volume gets priority 1 so that it sorts ahead of the device when both are
        // found. On the triggers layer it ends the search unless multiple is set; off that layer
        // the search passes through it to the device.
        Volume("Volume", 2f, onTriggerLayer).AddComponent<Interactable>()._priority = 1;
        Device("Device", 3f);
        Runtime.Frames(2);
        Assert.Equal(expected, Found());
    }

    [Fact]
    public void PlayersOwnCollidersNeverStopTheWalk()
    {
        var hand = Bodies.Block("Hand", new Vector3(0, 1, 0.5f), new Vector3(0.3f, 0.3f, 0.3f));
        // Keeping the world position leaves the hand at 0.5, directly in front of the device. As a
        // child of the finder's root it must be neither reported nor treated as a wall, although
        // it has an Interactable.
        hand.transform.SetParent(finder.transform, true);
        hand.AddComponent<Interactable>();
        Device("Device", 3f);
        Runtime.Frames(2);
        Assert.Equal(new[] { "Device" }, Found());
    }

    [Fact]
    public void NestedInteractablesCountOnlyWhenMarkedForTheHitObject()
    {
        var device = Device("Device", 3f).gameObject;
        var marked = new GameObject("Marked");
        marked.transform.SetParent(device.transform, false);
        marked.AddComponent<NestedInteractable>().parent = device;
        marked.AddComponent<Interactable>();
        var unmarked = new GameObject("Unmarked");
        unmarked.transform.SetParent(device.transform, false);
        unmarked.AddComponent<Interactable>();
        // An Interactable on a parent of the hit object must not count either; only the hit object
        // and a child whose NestedInteractable names it do.
        var above = new GameObject("Above");
        device.transform.SetParent(above.transform, true);
        above.AddComponent<Interactable>();
        Runtime.Frames(2);
        // The names are sorted here because the priorities are all 0 and the order is not what
        // this test checks.
        Assert.Equal(new[] { "Device", "Marked" }, Found().Order().ToArray());
    }

    [Fact]
    public void ResultIsSortedByPriorityAndTheSameSetInAnotherOrderIsNoChange()
    {
        var device = Device("Low", 3f, 1).gameObject;
        // Two interactables on one object, so one hit yields both and only priority, 5 against 1,
        // decides their order.
        var high = device.AddComponent<Interactable>();
        high._priority = 5;
        high.interactableName = "High";
        Runtime.Frames(2);
        Assert.Equal(new[] { "High", "Low" }, Found());
        int reported = changes.Count;

        // This would reverse the order to Low, High. The set is the same, so no further change may
        // be reported.
        high._priority = -5;
        Runtime.Frames(3);
        Assert.Equal(reported, changes.Count);
    }

    [Fact]
    public void DisableEmptiesTheResultAndReportsItTheNextFrame()
    {
        Device("Device", 3f);
        Runtime.Frames(2);
        focus.Clear();
        int reported = changes.Count;
        finder.disable = true;
        Runtime.Frames(1);
        Assert.Empty(finder.GetAllFound());
        Assert.Equal(new[] { "lost Device" }, focus);
        // Disabling sends exactly one more report, carrying an empty array, so listeners learn
        // that the old result is gone.
        Assert.Equal(reported + 1, changes.Count);
        Assert.Empty(changes[^1]);
        Assert.Null(finder.currentInteractable);
    }

    [Fact]
    public void ResultFollowsTheAimWhileTimeIsFrozen()
    {
        Device("Ahead", 3f);
        var side = Bodies.Block("Side", new Vector3(3f, 1, 0), new Vector3(0.2f, 1, 1));
        side.AddComponent<Interactable>();
        Runtime.Frames(2);
        Time.timeScale = 0f;
        // A quarter turn about Y swings the view from +Z to +X, where the side block stands at 3.
        // One frame must be enough although the time scale is 0.
        eye.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, MathF.PI / 2);
        Runtime.Frames(1);
        Assert.Equal(new[] { "Side" }, Found());
        Assert.Equal("found Side", focus[^1]);
    }

    [Fact]
    public void SweepWithAFullHitBufferAllocatesNothing()
    {
        // The 120 panes are triggers outside the triggers layer, with centres from 0.6 to 4.765,
        // so all lie before the device at 4.9 and crowd the sweep without ending it.
        for (int k = 0; k < 120; k++)
            Bodies.Block("Pane" + k, new Vector3(0, 1, 0.6f + k * 0.035f), new Vector3(1, 1, 0.01f)).GetComponent<BoxCollider>()!.isTrigger = true;
        Device("Device", 4.9f);
        // These frames run before measuring, so that first-use allocations are not counted.
        Runtime.Frames(3);
        long bytes = Allocations.LeastOf(5, () => Runtime.Frames(1));
        Assert.Equal(0, bytes);
    }
}
