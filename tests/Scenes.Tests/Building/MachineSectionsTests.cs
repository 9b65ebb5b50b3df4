/*
 * Checks the settings that the shipped press, shredder and slingshot templates carry, and how
 * PartTemplateBuilder treats a machine section with bad or unsorted data. The first two tests read
 * templates from the shared catalogue through Shipped. The other two write a small Building folder
 * under DataDir, change one value in a shipped part file by text replacement, and run
 * PartTemplateBuilder.Build on the folder. The log has to be captured before Build runs, since the
 * reason for a refusal is found only there.
 */
using _Game.Scripts.Items;
using _Game.Scripts.Shredder;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class MachineSectionsTests : ScenesFixture
{
    /// <summary>
    /// Single throws when the identifier is missing or used twice, so a wrong id stops the test
    /// here and not at a later null. The part belongs to the catalogue itself and is no fresh
    /// instance, so a test that changes it must put it back.
    /// </summary>
    static BuildingPart Shipped(string id) => PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);

    [Fact]
    public void The_press_settings_rest_the_head_on_each_parts_model()
    {
        var press = Shipped("hydraulic_press").GetComponentInChildren<HydraulicPress>(true)!;
        // The order counts, since the chances asserted further down are matched to these parts by
        // position: crate 100, the other three 50 apiece.
        Assert.Equal(["crate", "barrel", "lamp", "chair"], press.hydraulicPressBody.Select(s => s.buildingPart!.m_GeneralSettings.m_Identifier));
        foreach (var setting in press.hydraulicPressBody)
        {
            float shipped = setting.startYPositionForPart;
            // Works the resting height out again from the part's model and overwrites the field,
            // which is why the shipped value was saved first and is written back below. The two
            // have to agree to two decimals.
            setting.TryGetPosYForPart();
            Assert.Equal(setting.startYPositionForPart, shipped, 2);
            setting.startYPositionForPart = shipped;
            // The head rests above the tallest part it takes.
            Assert.True(press.hydraulicPressHead!.localPosition.Y > shipped, setting.buildingPart!.name);
        }
        Assert.Equal([100f, 50f, 50f, 50f], press.hydraulicPressBody.Select(s => s.chanceToDestroy));
        Assert.All(press.hydraulicPressBody, s => Assert.NotNull(s.particleSystem));
        Assert.Equal("PressHead", press.name);
        Assert.Equal("Socket", press.socket!.name);
        Assert.Equal("PressSlot", press.socket.mountSlot!.name);
        Assert.Equal(["Crate", "Barrel", "Lamp", "Chair"], press.socket.mountSlot.appropriateTypes);
        Assert.Equal((3f, 1.5f, true), (press.downTime, press.upTime, press.forbidEditing));
        Assert.NotNull(press.area);
        Assert.Equal("00.00000", press.textMesh!.text);
    }

    [Fact]
    public void The_shredder_leaves_a_cardboard_box_for_a_crate_and_the_slingshot_starts_at_ten()
    {
        var shredder = Shipped("shredder").GetComponent<ShredderController>()!;
        Assert.Equal([(3, "cardboard_box"), (6, "crate"), (1000, "barrel")],
            shredder.shredderSizeCollections.Select(s => (s.MaxSize, s.BuildingPart!.m_GeneralSettings.m_Identifier)));
        Assert.Equal(1.5f, shredder.defaultShredderEffectSize);
        Assert.True(shredder.overridePoofSettings.Single(p => p.BuildingPart!.m_GeneralSettings.m_Identifier == "barrel").Size > 1.5f);
        Assert.True(shredder.shredderColliderHandler!.GetComponent<Collider>()!.isTrigger);
        Assert.Equal("Mouth", shredder.shredderColliderHandler.name);
        Assert.NotNull(shredder.shredderAnimation!.pointToSpawn);
        Assert.Equal("EndPoint", shredder.shredderAnimation.endPoint!.name);

        var sling = Shipped("slingshot").GetComponent<Slingshot>()!;
        var power = Shipped("slingshot").GetComponentInChildren<SlingshotPowerSwitcher>(true)!;
        Assert.Equal([6f, 10f, 14f], power.powerSettings);
        // The power is an index into the settings above: 1 picks 10 out of 6, 10, 14.
        Assert.Equal(1, power.currentPower);
        Assert.Equal((6f, true), (sling.predictionVisibilityRadius, sling.autoLoad));
        Assert.Equal("PouchSlot", sling.slot!.name);
        Assert.Same(sling.fastening, sling.slot.transform.parent);
        Assert.Equal(["Crate", "Barrel", "Chair", "Lamp", "Dummy"], sling.slot.appropriateTypes);
        var lever = Shipped("slingshot").GetComponentInChildren<ActivatableProvider>(true)!;
        Assert.Same(sling, lever.providedActivatable);
        Assert.True(lever.transform.IsChildOf(sling.lever!));
    }

    /// <summary>
    /// A row holds the part id, the text to find in its shipped JSON, the text to put there and a
    /// piece of the expected log message. The find texts must match the shipped files to the
    /// letter, spaces included. The piano row takes in "size" too, which limits it to a barrel
    /// entry followed directly by a size.
    /// </summary>
    public static TheoryData<string, string, string, string> BadSections => new()
    {
        { "hydraulic_press", "{ \"part\": \"crate\"", "{ \"part\": \"anvil\"", "unknown template \"anvil\"" },
        { "shredder", "\"part\": \"cardboard_box\"", "\"part\": \"confetti\"", "unknown template \"confetti\"" },
        { "shredder", "\"part\": \"barrel\", \"size\"", "\"part\": \"piano\", \"size\"", "unknown template \"piano\"" },
        { "hydraulic_press", "\"rest\": 3.0", "\"rest\": 1.0", "rests at or below its bed" },
        { "slingshot", "\"name\": \"PouchSlot\"", "\"name\": \"Pocket\"", "no mount slot \"PouchSlot\"" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_machine_with_bad_data_is_named_in_the_log_and_left_out(string id, string find, string with, string why)
    {
        var source = Path.Combine(AppPaths.ContentPath, "Building", "Parts");
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        var text = File.ReadAllText(Path.Combine(source, id + ".json"));
        // Replace leaves the text alone when nothing matches, so a reworded shipped file would
        // otherwise be built unbroken and fail further down for an unclear reason.
        Assert.Contains(find, text);
        File.WriteAllText(Path.Combine(folder, "Parts", id + ".json"), text.Replace(find, with));
        // The parts the machines name, so that only the bad entry is missing.
        foreach (var other in new[] { "crate", "barrel", "lamp", "chair", "cardboard_box" })
            File.Copy(Path.Combine(source, other + ".json"), Path.Combine(folder, "Parts", other + ".json"));
        // Only two parts are listed. The others copied above can still be named by a machine but
        // do not show up in the result, which is why crate alone is expected.
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"crate\", \"" + id + "\"] }");
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        Assert.Equal(["crate"], built.Select(p => p.m_GeneralSettings.m_Identifier));
        // One entry has to hold both the file name and the reason, so an unrelated error does not
        // satisfy this.
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"Building part template {id}.json is left out") && l.Message.Contains(why));
    }

    [Fact]
    public void A_size_table_out_of_order_is_kept_as_written()
    {
        var source = Path.Combine(AppPaths.ContentPath, "Building", "Parts");
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        // Turns the limits 3, 6, 1000 into 30, 6, 1000, so the first is larger than the second. If
        // the text did not match, the last assertion would still see 3 and fail.
        var text = File.ReadAllText(Path.Combine(source, "shredder.json")).Replace("\"maxSize\": 3,", "\"maxSize\": 30,");
        File.WriteAllText(Path.Combine(folder, "Parts", "shredder.json"), text);
        foreach (var other in new[] { "crate", "barrel", "cardboard_box" })
            File.Copy(Path.Combine(source, other + ".json"), Path.Combine(folder, "Parts", other + ".json"));
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"shredder\"] }");
        var log = CaptureLog();
        var shredder = PartTemplateBuilder.Build(folder).Single().GetComponent<ShredderController>()!;
        Assert.DoesNotContain(log, l => l.Level >= LogLevel.Warning);
        Assert.Equal([30, 6, 1000], shredder.shredderSizeCollections.Select(s => s.MaxSize));
    }
}
