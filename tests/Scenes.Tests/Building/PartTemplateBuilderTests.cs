/*
 * Checks how PartTemplateBuilder turns part files into templates, first with files written for the
 * purpose and then with the shipped catalogue. Folder lays the files out under DataDir, Build
 * reads them, and the tests compare the resulting components or the captured log. A faulty file
 * should cost only its own template, plus the snapping points that name it. The later tests go
 * through Catalogue, whose templates are also reached by Resources.LoadTemplate and by the
 * BuildingManager of the play scene, and are built again after a restart.
 */
using System.Numerics;
using Engine;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Building;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Tests.Building;

public class PartTemplateBuilderTests : ScenesFixture
{
    /// <summary>
    /// Writes the files into Parts under DataDir and returns the root to hand to Build. It adds no
    /// Catalogue.json, so a test that wants a listed order writes one itself.
    /// </summary>
    string Folder(params (string file, string json)[] files)
    {
        var root = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(root, "Parts"));
        foreach (var (file, json) in files) File.WriteAllText(Path.Combine(root, "Parts", file), json);
        return root;
    }

    /// <summary>
    /// A template whose values can be told apart after the build. The bad-file test reuses it as
    /// the good neighbour and relies on its identifier, block.
    /// </summary>
    const string Good = """
        {
          "identifier": "block", "name": "Block", "type": "Wall", "materialType": "Brick", "openType": "Store",
          "sceneWeight": 4, "immovable": true, "tags": ["structure"],
          "locKeyLongDesc": [{ "locKey": "parts/block_long_desc", "useDot": true }],
          "model": [{ "shape": "box", "position": [0, 0.5, 0], "size": [2, 1, 0.5], "color": "#ff0000", "looks": { "Brick": "#00ff00" }, "solid": true }],
          "colliders": [{ "shape": "sphere", "position": [0, 2, 0], "radius": 0.25 }],
          "body": { "mass": 7 },
          "preview": { "rotationConstraint": "AROUND_Y_90", "snappingAngle": 10 },
          "conditions": [{ "kind": "basics", "requireSocket": true }, { "kind": "collision", "tolerance": 0.99, "layerMask": ["Default", "Socket"] }],
          "sockets": [{ "name": "Top", "position": [0, 1, 0], "rotation": [0, 90, 0], "radius": 0.3, "ignoreCollisions": true,
                        "points": [{ "part": "block", "position": [0, 0, 0] }, { "type": "Wall", "scale": [2, 2, 2] }] }],
          "fastPart": true,
          "mountSlots": []
        }
        """;

    [Fact]
    public void A_good_file_becomes_a_registered_template_with_every_section()
    {
        var log = CaptureLog();
        var root = Folder(("block.json", Good));
        File.WriteAllText(Path.Combine(root, "Catalogue.json"), """{ "parts": ["block"] }""");
        var catalogue = PartTemplateBuilder.Build(root);

        var part = Assert.Single(catalogue);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
        Assert.Equal("block", part.name);
        // Building also registers the game object under Building/Parts and its identifier, and
        // loading gives back that same object, not a copy.
        Assert.Same(part.gameObject, Resources.LoadTemplate("Building/Parts/block"));
        var g = part.m_GeneralSettings;
        Assert.Equal(("block", "Block", "Wall", BuildingPart.MaterialType.Brick, BuildingPart.OpenType.Store, 4, true),
            (g.m_Identifier, g.m_Name, g.m_Type, g.m_MaterialType, g.m_OpenType, g.m_SceneWeight, g.m_Immovable));
        Assert.Equal("parts/block_long_desc", g.m_locKeyLongDesc[0].LocKey);
        // The bounds follow the model and not the colliders: the box spans y 0 to 1, while the
        // sphere at y 2 with radius 0.25 would have pushed the top to 2.25.
        Assert.Equal(new Bounds(new Vector3(0, 0.5f, 0), new Vector3(2, 1, 0.5f)), part.m_ModelSettings.m_ModelBounds);
        Assert.Equal(BuildingPart.RotationConstraint.AROUND_Y_90, part.m_PreviewSettings.m_RotationConstraint);
        Assert.Equal(10f, part.m_PreviewSettings.m_SnappingAngle);
        Assert.NotNull(part.m_PreviewSettings.m_Material);
        Assert.True(part.GetComponent<BuildingBasicsCondition>()!.m_RequireSocket);
        // Bit 0 is Default and bit 8 is Socket, the two layers the file names, which makes 257.
        Assert.Equal((1 << 0) | (1 << 8), part.GetComponent<BuildingCollisionCondition>()!.m_LayerMask.value);
        Assert.NotNull(part.GetComponent<FastPart>());
        Assert.Equal(7f, part.GetComponent<Rigidbody>()!.mass);
        Assert.True(part.GetComponent<Rigidbody>()!.isKinematic);
        // The material type is Brick, so the Brick look, 00ff00, wins over the box's own ff0000.
        Assert.Equal(new Color(0, 1, 0), part.GetComponentInChildren<MeshRenderer>(true)!.sharedMaterial!.color);
        Assert.NotNull(part.transform.Find("Collider 0")!.GetComponent<SphereCollider>());

        var socket = part.GetComponentInChildren<BuildingSocket>(true)!;
        Assert.Equal("Top", socket.name);
        Assert.Equal(LayerMask.NameToLayer("Socket"), socket.gameObject.layer);
        Assert.True(socket.m_IgnoreCollisions);
        Assert.Equal(0.3f, socket.m_SocketRadius);
        Assert.True(socket.m_Collider!.isTrigger);
        // The first point names block from inside block's own file, so a template can refer to
        // itself. The second gives only a type and is matched by that.
        Assert.Same(part, socket.m_SnappingPoints[0].m_BuildingPart);
        Assert.Equal(SnappingPointSettings.MatchType.BUILDING_PART_TYPE, socket.m_SnappingPoints[1].m_MatchBy);
        Assert.Equal(new Vector3(2, 2, 2), socket.m_SnappingPoints[1].m_Scale);

        var instance = EngineObject.Instantiate(part.gameObject);
        Assert.Equal("block(Clone)", instance.name);
    }

    /// <summary>
    /// The first row is cut-off JSON, for which only the file name is checked and not the wording.
    /// The misspelt snapingAngle shows that an unknown setting is refused and not ignored.
    /// </summary>
    [Theory]
    [InlineData("{ \"identifier\": \"bad\", ", "bad.json")]
    [InlineData("{ \"identifier\": \"bad\", \"conditions\": [{ \"kind\": \"gravity\" }] }", "condition kind \"gravity\"")]
    [InlineData("{ \"identifier\": \"bad\", \"model\": [{ \"shape\": \"cone\" }] }", "model shape \"cone\"")]
    [InlineData("{ \"identifier\": \"bad\", \"wheels\": 4 }", "unknown section \"wheels\"")]
    [InlineData("{ \"name\": \"No id\" }", "no identifier")]
    [InlineData("{ \"identifier\": \"block\" }", "already used by block.json")]
    [InlineData("{ \"identifier\": \"bad\", \"sockets\": [{ \"points\": [{ \"part\": \"ghost\" }] }] }", "unknown template \"ghost\"")]
    [InlineData("{ \"identifier\": \"bad\", \"preview\": { \"snapingAngle\": 3 } }", "no setting \"snapingAngle\"")]
    [InlineData("{ \"identifier\": \"bad\", \"model\": [{ \"shape\": \"box\", \"light\": { \"type\": \"area\" } }] }", "unknown type \"area\"")]
    [InlineData("{ \"identifier\": \"bad\", \"model\": [{ \"shape\": \"box\", \"light\": { \"reach\": 3 } }] }", "no setting \"reach\"")]
    public void A_bad_file_is_named_in_the_log_and_left_out(string json, string why)
    {
        var log = CaptureLog();
        // The z keeps zbad.json behind block.json in file order; the message that the identifier
        // is already used by block.json depends on that.
        var root = Folder(("block.json", Good), ("zbad.json", json));
        File.WriteAllText(Path.Combine(root, "Catalogue.json"), """{ "parts": ["block", "bad"] }""");
        var catalogue = PartTemplateBuilder.Build(root);

        Assert.Equal(new[] { "block" }, catalogue.Select(p => p.name));
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message.Contains("zbad.json") && e.Message.Contains(why));
    }

    [Fact]
    public void Snapping_points_naming_a_template_left_out_go_with_it()
    {
        var log = CaptureLog();
        // b.json fails on its shape. a.json names b before b is read, which snapping points allow
        // though assemblies do not, and also names itself, so one of its two points should
        // survive. A name that no file has, such as ghost above, costs the whole template instead.
        var root = Folder(
            ("a.json", """{ "identifier": "a", "sockets": [{ "points": [{ "part": "b" }, { "part": "a" }] }] }"""),
            ("b.json", """{ "identifier": "b", "model": [{ "shape": "prism" }] }"""));
        // There is no Catalogue.json here: Build carries on with the files it finds and names the
        // list in the log.
        var catalogue = PartTemplateBuilder.Build(root);
        var a = Assert.Single(catalogue);
        var point = Assert.Single(a.GetComponentInChildren<BuildingSocket>(true)!.m_SnappingPoints);
        Assert.Same(a, point.m_BuildingPart);
        Assert.Contains(log, e => e.Message.Contains("Catalogue.json"));
    }

    static string ContentFile(string path) => Path.Combine(AppPaths.ContentPath, path);

    [Fact]
    public void The_shipped_catalogue_builds_whole_in_its_order_with_types_and_texts()
    {
        var log = CaptureLog();
        var catalogue = PartTemplateBuilder.Catalogue();
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);

        var ids = catalogue.Select(p => p.m_GeneralSettings.m_Identifier).ToList();
        Assert.Equal(new[] { "foundation", "wall", "floor", "pillar", "beam", "table", "chair", "crate", "mount_board", "cart" }, ids.Take(10));
        Assert.InRange(ids.Count, 28, 90);
        // A shipped file that is refused, or not listed in Catalogue.json, makes the counts
        // differ.
        Assert.Equal(Directory.GetFiles(ContentFile("Building/Parts"), "*.json").Length, ids.Count);

        var types = JObject.Parse(File.ReadAllText(ContentFile("Resources/Building Types.json")))["m_BuildingTypes"]!.ToObject<string[]>()!;
        var english = (JObject)JObject.Parse(File.ReadAllText(ContentFile("Localization/English.json")))["terms"]!;
        var russian = (JObject)JObject.Parse(File.ReadAllText(ContentFile("Localization/Russian.json")))["terms"]!;
        foreach (var part in catalogue)
        {
            var g = part.m_GeneralSettings;
            Assert.Contains(g.m_Type, types);
            // Experiment zones weigh nothing: only what is built on them counts.
            Assert.InRange(g.m_SceneWeight, g.m_Type == "ExperimentZone" ? 0 : 1, 10);
            // The part's name is a term too: the labels that name an aimed part translate it.
            foreach (var key in new[] { g.m_Name, g.m_locKeyTitle, g.m_locKeyPartName, g.m_locKeySmallDesc, g.m_locKeyLongDesc[0].LocKey })
            {
                // A missing term gives null and a blank one an empty string; both fail, with the
                // key as the message.
                Assert.False(string.IsNullOrEmpty((string?)english[key]), key);
                Assert.False(string.IsNullOrEmpty((string?)russian[key]), key);
            }
            // Immovable is compared both ways: a part whose type is not in this list, MountBoard
            // excepted, must be movable. A new structural type therefore has to be added here.
            var structural = g.m_Type is "Foundation" or "Wall" or "Floor" or "Pillar" or "Beam" or "Stairs 45" or "Ramp" or "Roof" or "HorizontalHalfWall" or "Fence";
            // The mounting board carries its items kinematically: it never moves.
            Assert.Equal(structural || g.m_Type == "MountBoard", g.m_Immovable);
            var collision = part.GetComponent<BuildingCollisionCondition>();
            if (collision != null) Assert.True(collision.m_Tolerance < 1f, g.m_Identifier);
        }
        foreach (var open in new[] { BuildingPart.OpenType.Rewarded, BuildingPart.OpenType.Experiment, BuildingPart.OpenType.Store })
            Assert.Contains(catalogue, p => p.m_GeneralSettings.m_OpenType == open);
        for (int i = 1; i <= 7; i++)
        {
            Assert.NotNull(english["ui/warning_build_error_" + i]);
            Assert.NotNull(russian["ui/warning_build_error_" + i]);
        }
    }

    [Fact]
    public void The_catalogues_lamp_carries_a_point_light_in_its_shade()
    {
        var lamp = PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == "lamp");

        var light = Assert.Single(lamp.GetComponentsInChildren<Light>(true));
        Assert.Equal(LightType.Point, light.type);
        Assert.Equal(4.5f, light.range);
        // Measured from the lamp's own origin, so the result does not depend on where the template
        // stands.
        Assert.Equal(1.5f, light.transform.position.Y - lamp.transform.position.Y, 3);
    }

    [Fact]
    public void After_a_restart_the_first_template_load_builds_the_catalogue_again()
    {
        // A part from before the restart, kept to show that the restart destroys it.
        var before = PartTemplateBuilder.Catalogue()[0];
        Restart();
        // Nothing has asked for the catalogue since the restart, so this load has to start the
        // build by itself.
        var wall = Resources.LoadTemplate("Building/Parts/wall");
        Assert.NotNull(wall);
        Assert.True(wall!.GetComponent<BuildingPart>());
        // An engine object converts to false once destroyed, although the C# reference is still
        // not null.
        Assert.False(before);
        // Index 1 is wall in the shipped order. Being the same object shows that the load and the
        // catalogue share one build.
        Assert.Same(wall.GetComponent<BuildingPart>(), PartTemplateBuilder.Catalogue()[1]);
    }

    [Fact]
    public void The_play_scene_holds_the_manager_with_the_whole_catalogue()
    {
        var log = CaptureLog();
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Play");
        Runtime.Frames(3);
        var manager = BuildingManager.Instance!;
        // Compares element by element, so the manager has to hold the templates in catalogue
        // order.
        Assert.Equal(PartTemplateBuilder.Catalogue(), manager.m_BuildingPartReferences.Select(p => p!));
        Assert.Contains("Stairs 45", manager.BuildingTypes);
        Assert.DoesNotContain(log, e => e.Level is LogLevel.Exception or LogLevel.Error);
    }
}
