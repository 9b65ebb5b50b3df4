/*
 * Writes an input script on the fly that places a shredder in the building-demo scene and then a
 * crate in its mouth, and checks that the crate turns into a cardboard box lying outside. Wheel
 * steps are worked out from the catalogue's order and mouse targets from the camera through Pixel,
 * so the script fits the scene as it is. A running frame counter keeps the lines in order, and the
 * frame of the crate's click is kept to time the checks.
 */
using System.Globalization;
using System.Numerics;
using Engine;

namespace Quabo.Scenes.Tests.LabMachines;

/// <summary>The shredder in the building demo: placed from the catalogue, then fed a crate placed into its mouth.</summary>
public class ShredderBuildingDemoTests : ScenesFixture
{
    static string Pixel(Vector3 world)
    {
        // Script pixels count from the top and screen points from the bottom, so Y is turned over:
        // with a height of 720, a point at 700 becomes 20. Whole numbers in the invariant culture
        // keep local decimal signs out of the script.
        var p = Camera.main!.WorldToScreenPoint(world);
        return string.Create(CultureInfo.InvariantCulture, $"{MathF.Round(p.X)} {MathF.Round(Screen.height - p.Y)}");
    }

    [Fact]
    public void A_crate_placed_into_the_mouth_is_gone_six_seconds_later_and_a_cardboard_box_comes_out()
    {
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("building-demo");
        Runtime.Frames(2);
        var catalogue = Quabo.Scenes.Building.PartTemplateBuilder.Catalogue();
        // The wheel steps through the catalogue in its order, so the steps follow where the parts stand in it.
        int ShredderIndex = catalogue.FindIndex(t => t.m_GeneralSettings.m_Identifier == "shredder");
        int CrateIndex = catalogue.FindIndex(t => t.m_GeneralSettings.m_Identifier == "crate");
        // The crate must be found and must stand before the shredder, because the script steps
        // forward to the shredder and then back to the crate.
        Assert.True(ShredderIndex > CrateIndex && CrateIndex >= 0);
        var at = new Vector3(0f, 0f, 2f);
        var lines = new List<string>
        {
            $"5 mouse move {Pixel(at)}",
            "10 key down E",
            "11 key up E",
        };
        // As an example, with the shredder at 5 and the crate at 3, the wheel turns on frames 12
        // to 16, the click is down at 27 and up at 28, and the steps back fall on 29 and 30. The
        // aim moves at 32 and the crate is placed at 44.
        int frame = 12;
        for (int i = 0; i < ShredderIndex; i++) lines.Add($"{frame++} mouse wheel 1");
        lines.Add($"{frame += 10} mouse down left");
        lines.Add($"{++frame} mouse up left");
        for (int i = 0; i < ShredderIndex - CrateIndex; i++) lines.Add($"{frame += 1} mouse wheel -1");
        // The aim goes onto the floor inside the hopper, just within the mouth.
        lines.Add($"{frame += 2} mouse move {Pixel(at + new Vector3(0f, 0.6f, 0f))}");
        // Twelve frames let the ghost follow the aim into the mouth before the click.
        int placed = frame += 12;
        lines.Add($"{placed} mouse down left");
        lines.Add($"{placed + 1} mouse up left");
        // Moves the next ghost well away from the shredder once the crate is down.
        lines.Add($"{placed + 3} mouse move {Pixel(new Vector3(-5f, 0f, 5f))}");
        var script = InputScript.Parse(string.Join("\n", lines) + "\n");
        InputDevices.Instance.AddDevice(new InputScriptDevice(script));

        // The script's frames are absolute, so the frames already run are taken off to stop just
        // after the click is released.
        Runtime.Frames(placed + 1 - Time.frameCount);
        var shredder = EngineObject.FindObjectsByType<BuildingPart>().Single(p => p.name == "shredder(Clone)" && p.m_State == BuildingPart.StateType.PLACED);
        Runtime.Frames(3);
        var log = CaptureLog();
        // Counts crates that are placed or have already lost their BuildingPart to the machine,
        // and leaves out the placer's ghost, which has the part in another state.
        var taken = EngineObject.FindObjectsByType<Transform>().Where(t => t.name == "crate(Clone)" && (t.GetComponent<BuildingPart>() is not { } p || p.m_State == BuildingPart.StateType.PLACED)).ToList();
        Assert.Single(taken);
        var crate = taken[0].gameObject;
        Assert.True(Vector3.Distance(crate.transform.position, shredder.transform.position) < 1f, $"the crate stands at {crate.transform.position}");

        Runtime.Frames(360);
        Assert.False(crate);
        // Nothing of the placed crate is left; the placer's next ghost may be about.
        Assert.DoesNotContain(EngineObject.FindObjectsByType<BuildingPart>(), p => p.name == "crate(Clone)" && p.m_State == BuildingPart.StateType.PLACED);
        var box = Assert.Single(EngineObject.FindObjectsByType<BuildingPart>(), p => p.name == "cardboard_box(Clone)");
        var outward = box.transform.position - shredder.transform.position;
        // Measured on the floor plan only, so a box still lying on top of the machine would not
        // pass by its height.
        Assert.True(new Vector2(outward.X, outward.Z).Length() > 1.2f, $"the box lies at {box.transform.position}");
        Assert.DoesNotContain(log, l => l.Level == LogLevel.Exception);
    }
}
