/*
 * Fills two slots of the quick bar from the catalogue, places a device from the first one, gets
 * its ghost out of the way and then checks that the placed device works on a crate. Play feeds
 * short input scripts one after another, and CategoryOf and ScrollTo find the tab and the button
 * to click. The theory pairs each device with each way for the ghost to go, as the placed device
 * must keep working after each of them. The crate is set down through BuildingManager, so no
 * second ghost has a part in the final check.
 */
using System.Numerics;
using _Game.Scripts.Items;
using Engine;
using Engine.UI;

namespace Quabo.Scenes.Tests.LabToys;

/// <summary>
/// The shredder, the air jumper and the balance scale placed from the catalogue bar as a player does (into a slot,
/// slot picked, aimed, Act), then the placer's ghost moves on or goes, then a crate dropped into each.
/// </summary>
public class LabDevicesFromTheBarTests : ScenesFixture
{
    GameObject Player => GameObject.Find("Player")!;

    // A free stretch of the test hall's floor, off the walking lanes and the level's fittings.
    static readonly Vector3 Stand = new(-2.5f, 0f, 5.5f);

    /// <summary>Replays script lines whose frames count from now.</summary>
    static void Play(params (int frame, string line)[] lines)
    {
        // Read once, so that the lines of a call share the same start. The call returns three
        // frames after its last line: lines at 1 and 6 run 9 frames in all.
        int now = Time.frameCount;
        var text = string.Join("\n", lines.Select(l => $"{now + l.frame} {l.line}"));
        InputDevices.Instance.AddDevice(new InputScriptDevice(InputScript.Parse(text)));
        Runtime.Frames(lines.Max(l => l.frame) + 3);
    }

    void Look(float pitch, float yaw)
    {
        Player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, yaw, 0f));
        Runtime.Frames(3);
    }

    /// <summary>The catalogue tab that lists the part on its own page.</summary>
    static int CategoryOf(string identifier)
    {
        var menu = global::BuildingMenu.Instance!;
        var button = menu.GetBuildingPartButton(BuildingManager.Instance!.GetBuildingPartByIdentifier(identifier));
        // Takes the first tab whose filters accept the button. A tab without filters is passed
        // over, as it has no choice of its own.
        for (int i = 0; i < menu.Categories.Count; i++)
            if (menu.Categories[i].filters.Count > 0 && global::BuildingMenu.IsButtonActive(button, menu.Categories[i].filters)) return i;
        // The message lists each tab with its filters, to show whether the button is missing or
        // just fits none of them.
        throw new Xunit.Sdk.XunitException(identifier + " is in no catalogue tab " + (button == null ? "no button" : button.type + " ") + " | " + string.Join(" | ", menu.Categories.Select(c => c.categoryName + ":" + string.Join(",", c.filters))));
    }

    /// <summary>Turns the wheel over the catalogue page until the whole button shows on it.</summary>
    static void ScrollTo(string button)
    {
        Assert.NotNull(UiDump.FindVisible("InventoryPanel", out var page));
        // The button counts as shown only when its top and bottom both lie within the page, as one
        // cut off at the edge might not take the click.
        bool Shown() => UiDump.FindVisible(button, out var r) != null && r.yMin >= page.yMin && r.yMax <= page.yMax;
        for (int notches = 0; !Shown(); notches++)
        {
            // Checked before each turn, so at most 40 notches are made and a missing button ends
            // in a failure, not an endless loop.
            Assert.True(notches < 40, button + " never came into view");
            // The pointer goes to the middle of the page first so that the wheel turns over it.
            // Play's spare frames let the list move before the next look.
            Play((1, $"mouse move {MathF.Round(page.center.X)} {MathF.Round(Screen.height - page.center.Y)}"), (2, "mouse wheel -1"));
        }
    }

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        // Three devices times three ways for the ghost to go make nine cases.
        foreach (var device in new[] { "shredder", "air_jumper", "balance_scale" })
        foreach (var after in new[] { "the ghost moves on", "the part changes", "place mode is left" })
            data.Add(device, after);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_device_placed_from_the_bar_works_on_a_crate_dropped_into_it_once_the_ghost_has_gone(string device, string after)
    {
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        // Waits for the start-up and then for the save to load and settle, each with a limit. The
        // patterns also fail on null, so a missing object simply keeps the wait going.
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(30);
        // With the teammates inactive, none of them can step into the aim or touch the crate.
        foreach (var teammate in EngineObject.FindObjectsByType<Teammate>()) teammate.gameObject.SetActive(false);
        Player.GetComponent<Rigidbody>()!.position = Stand;
        Runtime.Frames(3);
        Look(40f, 0f);

        // Two slots filled from the catalogue, the device's picked, aimed ahead at the floor and placed.
        Play((1, "key down LeftAlt"), (3, "click InventoryButton"));
        // The slot card is clicked before the tab and the part, so that the part goes into that
        // slot. The crate follows the same order with the second card.
        Play((1, "click FastAccessCard0"), (3, $"click CategoryButton{CategoryOf(device)}"));
        ScrollTo("PartButton_" + device);
        Play((1, "click PartButton_" + device), (4, "click FastAccessCard1"), (6, $"click CategoryButton{CategoryOf("crate")}"));
        ScrollTo("PartButton_crate");
        Play((1, "click PartButton_crate"), (4, "click InventoryButton"), (7, "click FastAccessCard0"), (10, "key up LeftAlt"));
        var placer = BuildingPlacer.Instance!;
        // Proves that the slot holds the right device before E is pressed, so that a mistake in
        // the menu steps does not look like a fault in placing.
        Assert.Equal(device, placer.GetSelectedBuildingPart?.m_GeneralSettings.m_Identifier);
        Assert.True(placer.HasPreview(), "no ghost to place");
        Play((1, "key down E"), (3, "key up E"));
        var part = Assert.Single(EngineObject.FindObjectsByType<BuildingPart>(), p => p.name == device + "(Clone)" && p.m_State == BuildingPart.StateType.PLACED);
        // The ghost stays on the spot for a while before the player turns away.
        Runtime.Frames(20);

        switch (after)
        {
            case "the ghost moves on": Look(40f, 90f); break;
            case "the part changes": Play((1, "click FastAccessCard1")); break;
            // Clicking the card that is already picked leaves place mode, while the other card
            // above changes the ghost to a crate.
            default: Play((1, "click FastAccessCard0")); break;
        }
        Runtime.Frames(10);
        // When the player only turns away, the device's ghost lives on at the new aim, so its
        // absence is checked in the other two cases alone.
        if (after != "the ghost moves on")
            Assert.DoesNotContain(EngineObject.FindObjectsByType<BuildingPart>(), p => p.name == device + "(Clone)" && p.m_State == BuildingPart.StateType.PREVIEW);
        Assert.True(part, "the placed device is gone");
        Assert.Equal(BuildingPart.StateType.PLACED, part.m_State);

        var manager = BuildingManager.Instance!;
        var crateTemplate = manager.GetBuildingPartByIdentifier("crate");
        switch (device)
        {
            case "shredder":
            {
                var crate = manager.PlaceBuildingPart(crateTemplate, part.transform.position + new Vector3(0f, 1.8f, 0f), Vector3.Zero, Vector3.One)!;
                // The object is kept apart from its part so that its destruction can be checked
                // after the seven seconds of shredding.
                var crateObject = crate.gameObject;
                Runtime.Frames(420);
                Assert.False(crateObject, "the crate was not shredded");
                Assert.True(part, "the shredder took itself");
                break;
            }
            case "air_jumper":
            {
                // Leaves no chance for the jumper to destroy something in this run, so the outcome
                // does not hang on luck.
                part.GetComponent<AirJumper>()!.chanceToDestroy = 0f;
                var crate = manager.PlaceBuildingPart(crateTemplate, part.transform.position + new Vector3(0f, 1.5f, 0f), Vector3.Zero, Vector3.One)!;
                var body = crate.GetComponent<Rigidbody>()!;
                float fastest = 0f;
                for (int i = 0; i < 120; i++)
                {
                    Runtime.Frames(1);
                    // The highest upward speed is gathered frame by frame, because a bounce is
                    // short and the crate may be falling or at rest when the loop ends.
                    fastest = MathF.Max(fastest, body.velocity.Y);
                }
                Assert.True(fastest > 3f, $"the crate never bounced: it lies at {crate.transform.position}");
                break;
            }
            default:
            {
                var scale = part.GetComponent<Libre>()!;
                var pan = part.transform.Find("WeightBar/LeftBalance/Pan")!;
                // The crate takes the scale's own rotation so that it lies square on the pan, and
                // it starts just above it to drop on gently.
                manager.PlaceBuildingPart(crateTemplate, pan.position + new Vector3(0f, 0.15f, 0f), part.transform.eulerAngles, Vector3.One);
                Runtime.Frames(120);
                // The crate weighs 2 on the left side, and after two seconds the beam must have
                // settled at a tilt of about 10 degrees.
                Assert.Equal(2, scale.CurrentLeftWeight);
                Assert.InRange(Ram.Normalize(scale.weightBar!.localEulerAngles.Z), 8.5f, 11.5f);
                break;
            }
        }
        // Messages that start with "Input script" count as failures too, so trouble reported by
        // the replay is not passed over.
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception || l.Message.StartsWith("Input script"));
    }
}
