/*
 * Checks the rules that decide how a part is supported, whether it is handed to physics, what it
 * sounds like when destroyed, and which parts an assembly holds. Two tests walk the shipped
 * catalogue, one over its parts and one over two named assemblies. The third pastes a faulty
 * section into a small part file, builds it between two good ones with PartTemplateBuilder.Build,
 * and looks for the reason in the log captured beforehand.
 */
using _Game.Scripts.Sounds;
using Engine;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

namespace Quabo.Scenes.Tests.Building;

public class PartRulesTests : ScenesFixture
{
    /// <summary>
    /// Ids of the loose items. Membership is checked in both directions, so a catalogue part
    /// belongs here exactly when its template carries ApplyPhysics.
    /// </summary>
    static readonly string[] HandedToPhysics = { "crate", "barrel", "ball", "powder_keg", "vase", "tin_can", "jet", "air_blower", "flamethrower", "pusher", "extinguisher", "igniter", "fuse", "rubik_cube",
        "airsoft_gun", "cola_gun", "fireworks_launcher", "crossbow", "sleep_dart_gun", "grenade_launcher", "dynamite", "wire_post", "electro_detonator", "hammer", "bat" };

    [Fact]
    public void Every_shipped_template_has_support_probes_and_only_the_loose_items_are_handed_to_physics()
    {
        var catalogue = PartTemplateBuilder.Catalogue();
        Assert.Equal("table_set", catalogue[^1].m_GeneralSettings.m_Identifier);
        foreach (var part in catalogue)
        {
            var id = part.m_GeneralSettings.m_Identifier;
            // Assemblies are passed over. The table and chairs that table_set holds, for instance,
            // are copies of parts that have their own turn in this loop.
            if (part.GetComponent<ComplexBuildingPart>() != null) continue;
            // A zone lies flat on the floor and never stands on anything.
            if (part.GetComponent<ExperimentZone>() != null) continue;
            var physics = part.GetComponent<BuildingPhysicsCondition>();
            Assert.True(physics != null && physics.m_Points.Length > 0, id + " has no support probes");
            // Having the component is not enough: it must also be registered among the part's
            // conditions.
            Assert.Contains(physics, part.Conditions);
            bool handed = HandedToPhysics.Contains(id);
            Assert.Equal(handed, part.GetComponent<ApplyPhysics>() != null);
            // A negative falling time goes with being handed to physics; the other parts have zero
            // or more.
            Assert.Equal(handed, physics!.m_FallingTime < 0f);
            // Despite its name, buildingPart refers to the support condition here and not to the
            // BuildingPart.
            if (handed) Assert.Same(physics, part.GetComponent<ApplyPhysics>()!.buildingPart);
        }
        foreach (var id in new[] { "table", "crate", "barrel", "cardboard_box", "wall_brick" })
        {
            var sound = catalogue.Single(p => p.m_GeneralSettings.m_Identifier == id).GetComponent<DestroyBuildingPartSound>();
            Assert.True(sound?.clip != null, id + " makes no sound as it goes");
        }
    }

    [Theory]
    [InlineData("table_set", new[] { "table", "chair", "chair" })]
    [InlineData("wall_corner", new[] { "foundation", "wall", "wall" })]
    public void Assemblies_hold_copies_of_ordinary_parts(string id, string[] children)
    {
        var assembly = PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);
        Assert.NotNull(assembly.GetComponent<ComplexBuildingPart>());
        Assert.Null(assembly.GetComponent<Rigidbody>());
        // The search returns the assembly too, as it is a BuildingPart itself, so it is taken out
        // before the children are compared.
        var parts = assembly.GetComponentsInChildren<BuildingPart>(true).Where(p => p != assembly).ToArray();
        Assert.Equal(children, parts.Select(p => p.m_GeneralSettings.m_Identifier));
        Assert.All(parts, p => Assert.Same(p.transform.parent, assembly.transform));
    }

    /// <summary>
    /// A row holds one JSON member to paste after the identifier, and a piece of the expected
    /// message. The name zz_later belongs to a template that exists but whose file sorts after
    /// bad.json, while "nothing" belongs to none, hence two different messages.
    /// </summary>
    public static TheoryData<string, string> BadSections => new()
    {
        { "\"supportProbes\": { \"probes\": [ { \"center\": [0, 0, 0] } ] }", "needs \"anyCollider\" or some \"types\"" },
        { "\"supportProbes\": { \"probes\": [ { \"anyCollider\": true, \"colour\": 1 } ] }", "has no setting \"colour\"" },
        { "\"supportProbes\": [ ]", "is not an object" },
        { "\"destructionSound\": \"no_such_clip\"", "is not in Audio/Building" },
        { "\"applyPhysics\": 1", "is true or false" },
        { "\"assemblies\": [ { \"part\": \"zz_later\" } ]", "comes later in file order" },
        { "\"assemblies\": [ { \"part\": \"nothing\" } ]", "unknown template \"nothing\"" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_template_with_a_bad_rules_section_is_named_in_the_log_and_left_out(string section, string why)
    {
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        File.WriteAllText(Path.Combine(folder, "Parts", "good.json"),
            "{ \"identifier\": \"good\", \"supportProbes\": { \"oneStablePointEnough\": true, \"probes\": [ { \"anyCollider\": true } ] } }");
        File.WriteAllText(Path.Combine(folder, "Parts", "bad.json"), "{ \"identifier\": \"bad\", " + section + " }");
        File.WriteAllText(Path.Combine(folder, "Parts", "zz_later.json"), "{ \"identifier\": \"zz_later\" }");
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"good\", \"bad\", \"zz_later\"] }");
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        // Refusing one file leaves its neighbours before and after it in place, in the listed
        // order.
        Assert.Equal(["good", "zz_later"], built.Select(p => p.m_GeneralSettings.m_Identifier));
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("bad.json") && l.Message.Contains(why));
        var good = built[0].GetComponent<BuildingPhysicsCondition>()!;
        Assert.True(good.m_OneStablePointEnough);
        Assert.True(good.m_Points[0].m_RequireAnyCollider);
        // The good probe gives no layers, so this is the mask the builder fills in: bit 0 and the
        // bit of the Ground layer, nothing else.
        Assert.Equal((1 << 0) | (1 << LayerMask.NameToLayer("Ground")), good.m_Points[0].m_LayerMask.value);
    }
}
