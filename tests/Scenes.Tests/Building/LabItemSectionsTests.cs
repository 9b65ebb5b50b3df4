/*
 * Checks the larger mechanisms of the catalogue, such as the lift, fan and carousel, for the
 * wiring their descriptions should give them. The first test reads the templates as they are,
 * without running a frame. The second changes or removes one piece of a shipped JSON file, builds
 * it from a temporary folder next to a minimal good part, and expects the changed part to be
 * missing from the result and named in the log with the reason.
 */
using _Game.Scripts.Items;
using _Game.Scripts.Moving_Platforms;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class LabItemSectionsTests : ScenesFixture
{
    static BuildingPart Shipped(string id) => PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);

    [Fact]
    public void The_shipped_lab_items_carry_their_wiring()
    {
        var lift = Shipped("lift").GetComponent<LiftPlatform>()!;
        Assert.Equal((3f, 4f), (lift.targetHighYMove!.localPosition.Y, lift.timeToMove));
        Assert.NotNull(lift.source!.clip);
        Assert.NotNull(lift.onActivate);
        // The provider sits on the moving platform but must lead back to the lift itself, so that
        // using the platform works the lift.
        Assert.Same(lift, lift.movingPlatform!.GetComponent<InteractableProvider>()!.providedInterface);
        Assert.Contains(lift.movingPlatform.GetComponentsInChildren<Collider>(true), c => c.isTrigger);

        var fan = Shipped("large_fan").GetComponent<LargeFan>()!;
        Assert.Equal(("Air", "Airflow"), (fan.vfx!.name, fan.airflowPropagator!.name));
        Assert.False(fan.vfx.activeSelf);
        var toggle = Shipped("large_fan").GetComponent<WireSignalSwitch>()!;
        // The two sides come from separate Catalogue() calls, so this reference check holds only
        // while the calls return the same template objects.
        Assert.Same(Shipped("large_fan").GetComponentInChildren<WirePoint>(true), toggle.point);

        var carousel = Shipped("carousel");
        // Only slots below Disc are counted; one attached elsewhere on the carousel would leave
        // this short of four.
        Assert.Equal(4, carousel.transform.Find("Disc")!.GetComponentsInChildren<MountSlot>(true).Length);
        Assert.Equal((500f, 5f), (carousel.GetComponent<Carousel>()!.seatHoldForce, carousel.GetComponent<Carousel>()!.releaseAngularSpeed));

        var container = Shipped("wooden_container").GetComponent<WoodenContainer>()!;
        Assert.Equal((2, 2), (container.doors.Count, container.positionsToStay.Count));
        // The doors rest kinematic in the template, so physics does not swing them by itself.
        Assert.All(container.doors, d => Assert.True(d.isKinematic));

        Assert.Equal(3, Shipped("broken_trash_bin").GetComponentInChildren<BrokenTrashBin>(true)!.audios.Count);
        Assert.NotNull(Shipped("electro_detonator").GetComponent<ElectroDetonator>()!.connectPoint);
        Assert.NotNull(Shipped("tumbler").GetComponentInChildren<Tumbler>(true)!.connectionPoint);
        // The whole tag list is compared: each of these parts has "mechanism" and no other tag.
        Assert.All(new[] { "lift", "carousel", "large_fan", "tumbler", "wire_post", "electro_detonator" },
            id => Assert.Equal(["mechanism"], Shipped(id).m_GeneralSettings.m_Tags));
    }

    /// <summary>
    /// Each row gives the part, the text to find, what to put in its place and the expected reason.
    /// The lift row only renames a key: the JSON stays valid, but the builder no longer finds its
    /// "trigger".
    /// </summary>
    public static TheoryData<string, string, string, string> BadSections => new()
    {
        { "carousel", "\"kind\": \"Carousel\"", "\"kind\": \"Merry\"", "unknown kind \"Merry\"" },
        { "large_fan", "\"wirePoint\"", "", "the fan has no \"wirePoint\"" },
        { "carousel", "\"on\": \"Disc\"", "\"on\": \"Wheel\"", "is on \"Wheel\"" },
        { "lift", "\"trigger\"", "\"triggerBox\"", "the lift has no \"trigger\"" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_lab_item_with_bad_data_is_named_in_the_log_and_left_out(string id, string find, string with, string why)
    {
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        var shipped = File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Building", "Parts", id + ".json"));
        // Only the first match is replaced, so a row must be written with the first place in the
        // file in mind where its text occurs.
        int i = shipped.IndexOf(find, StringComparison.Ordinal);
        Assert.True(i >= 0, "the shipped file no longer has " + find);
        // An empty replacement takes the whole section out.
        var text = with != "" ? shipped[..i] + with + shipped[(i + find.Length)..] : Without(shipped, find.Trim('"'));
        File.WriteAllText(Path.Combine(folder, "Parts", id + ".json"), text);
        File.WriteAllText(Path.Combine(folder, "Parts", "good.json"), "{ \"identifier\": \"good\" }");
        // The good part is listed first and the spoiled one second, so both are put to the build
        // in one run.
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"good\", \"" + id + "\"] }");
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        // The good part must be the only one built, which also shows that a bad neighbour does not
        // stop the build.
        Assert.Equal(["good"], built.Select(p => p.m_GeneralSettings.m_Identifier));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"Building part template {id}.json is left out") && l.Message.Contains(why));
    }

    /// <summary>
    /// Removes a top-level property by parsing, because cutting the text would mean finding the end
    /// of the nested value and its comma. The name comes without quotes, as in wirePoint, and
    /// Remove returns false when it is absent, so a section that is no longer there fails the test.
    /// </summary>
    static string Without(string json, string section)
    {
        var o = Newtonsoft.Json.Linq.JObject.Parse(json);
        Assert.True(o.Remove(section));
        return o.ToString();
    }
}
