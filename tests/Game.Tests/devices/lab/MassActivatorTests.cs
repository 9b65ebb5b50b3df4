/*
 * Checks how one press of a button spreads to the activatables inside its box, and through further
 * buttons to the contents of theirs. Lamp and Button place objects along the X axis and add their
 * names to a shared list whenever OnActivate fires, so the list shows who was switched, how often
 * and in what order. Each test runs a frame after building the scene and then presses one button;
 * the spreading is finished when Activate returns.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Lab;

public class MassActivatorTests : GameFixture
{
    /// <summary>A switch with its collider on its own object, counting how often it goes on.</summary>
    static Activatable Lamp(string name, Vector3 at, List<string> heard)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f);
        var lamp = go.AddComponent<Activatable>();
        lamp.OnActivate.AddListener(() => heard.Add(name));
        return lamp;
    }

    /// <summary>
    /// The button's own 0.2 m collider is what other boxes can find, while the trigger on the child
    /// object is the area it searches. boxCenter is relative to the button, and scale reaches the
    /// child through its parent.
    /// </summary>
    static MassActivator Button(string name, Vector3 at, Vector3 boxCenter, Vector3 boxSize, List<string> heard, float scale = 1f)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        go.transform.localScale = new Vector3(scale);
        var own = go.AddComponent<BoxCollider>();
        own.size = new Vector3(0.2f);
        var volume = new GameObject(name + "Box");
        volume.transform.SetParent(go.transform, false);
        var box = volume.AddComponent<BoxCollider>();
        box.isTrigger = true;
        box.center = boxCenter;
        box.size = boxSize;
        var button = go.AddComponent<MassActivator>();
        button.boxCollider = box;
        button.OnActivate.AddListener(() => heard.Add(name));
        return button;
    }

    [Fact]
    public void One_press_switches_on_its_box_and_the_inner_boxs_contents_each_once_and_is_off_the_next_frame()
    {
        var heard = new List<string>();
        var log = CaptureLog();
        var outer = Button("MassButton", Vector3.Zero, new Vector3(1f, 0f, 0f), new Vector3(3f, 1f, 1f), heard);
        Lamp("Lamp1", new Vector3(0.5f, 0f, 0f), heard);
        Lamp("Lamp2", new Vector3(1.5f, 0f, 0f), heard);
        // The outer box covers x from -0.5 to 2.5 and so holds this button at 2.2. The inner box
        // covers 2.6 to 3.8, so Lamp3 at 3.2 can be reached only through the inner button.
        var inner = Button("MassButton2", new Vector3(2.2f, 0f, 0f), new Vector3(1f, 0f, 0f), new Vector3(1.2f, 1f, 1f), heard);
        var lamp3 = Lamp("Lamp3", new Vector3(3.2f, 0f, 0f), heard);
        // Out of both boxes.
        Lamp("Far", new Vector3(8f, 0f, 0f), heard);
        Runtime.Frames(1);
        outer.Activate();
        // The sort is stable and moves only the pressed button to the front, so the moment of its
        // own event is left open while the order of the others is checked. A name heard twice
        // would lengthen the list and fail.
        Assert.Equal(new[] { "MassButton", "Lamp1", "Lamp2", "MassButton2", "Lamp3" }, heard.OrderBy(h => h == "MassButton" ? 0 : 1).ToArray());
        Assert.Contains(log, l => l.Message == "Activate MassButton (MassActivator)");
        // The collection is static and shared by all buttons, so anything left in it would carry
        // over into the next press.
        Assert.Empty(MassActivator.activatables);
        Assert.True(lamp3.IsActive);
        Runtime.Frames(2);
        Assert.False(outer.IsActive);
        Assert.False(inner.IsActive);
        Assert.True(lamp3.IsActive);
    }

    /// <summary>
    /// Both boxes cover x from -0.25 to 1.25, so each button finds the other as well as both lamps.
    /// Four entries with four distinct names prove that the press neither circles between the
    /// buttons nor repeats a lamp.
    /// </summary>
    [Fact]
    public void Two_buttons_in_each_others_boxes_switch_each_activatable_once()
    {
        var heard = new List<string>();
        var a = Button("A", Vector3.Zero, new Vector3(0.5f, 0f, 0f), new Vector3(1.5f, 1f, 1f), heard);
        Button("B", new Vector3(1f, 0f, 0f), new Vector3(-0.5f, 0f, 0f), new Vector3(1.5f, 1f, 1f), heard);
        Lamp("NearA", new Vector3(-0.15f, 0f, 0f), heard);
        Lamp("NearB", new Vector3(1.15f, 0f, 0f), heard);
        Runtime.Frames(1);
        a.Activate();
        Assert.Equal(4, heard.Count);
        Assert.Equal(4, heard.Distinct().Count());
    }

    [Fact]
    public void The_box_keeps_its_authored_size_however_the_button_is_scaled_and_only_own_objects_count()
    {
        var heard = new List<string>();
        var button = Button("Big", Vector3.Zero, Vector3.Zero, new Vector3(1f), heard, scale: 4f);
        // An unscaled box reaches 0.5 m from the centre and one scaled by four would reach 2 m.
        // The lamp at 0.3 lies in both, the one at 1.5 only in the larger.
        Lamp("Inside", new Vector3(0.3f, 0f, 0f), heard);
        Lamp("OnlyInScaledBox", new Vector3(1.5f, 0f, 0f), heard);
        // An activatable whose collider sits on a child: not counted.
        var parent = new GameObject("Parent");
        parent.transform.position = new Vector3(0.1f, 0.1f, 0f);
        var lamp = parent.AddComponent<Activatable>();
        lamp.OnActivate.AddListener(() => heard.Add("Parent"));
        var child = new GameObject("Child");
        child.transform.SetParent(parent.transform, false);
        child.AddComponent<BoxCollider>().size = new Vector3(0.1f);
        Runtime.Frames(1);
        button.Activate();
        Assert.Equal(new[] { "Big", "Inside" }, heard);
    }
}
