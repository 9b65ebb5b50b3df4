/*
 * Checks how the part builder treats bad numbers in its JSON templates. The main test copies a
 * shipped template and those it refers to into a temporary catalogue, spoils one value, builds the
 * folder and expects a single error that names the field, with the other parts intact. Named
 * decides which templates go along and Set writes the bad value. The second test builds the
 * shipped folder unchanged and expects no error, so the checks are held from both sides: they must
 * catch bad values and let the real ones pass.
 */
using System.Text.RegularExpressions;
using Engine;
using Newtonsoft.Json;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

/// <summary>A shipped template with one bad number is left out by name and field; the parts it names still build.</summary>
public class TemplateNumbersTests : ScenesFixture
{
    static string Shipped(string id) => Path.Combine(AppPaths.ContentPath, "Building", "Parts", id + ".json");

    /// <summary>Template, where the bad value goes ("a.b[0]"; a missing last key is added), the value, what the line names.</summary>
    public static TheoryData<string, string, string, string> BadNumbers => new()
    {
        // Read by the sections themselves.
        { "slingshot", "slingshot.power.speeds[0]", "1e39", "\"slingshot.power.speeds[0]\" is 1E+39" },
        { "slingshot", "slingshot.power.speeds", "[]", "\"slingshot.power.speeds\" lists 0 numbers" },
        { "slingshot", "slingshot.power.start", "3", "\"slingshot.power.start\" is 3" },
        { "slingshot", "slingshot.pouch.mass", "0", "\"slingshot.pouch.mass\" is 0" },
        { "dummy", "dummy.stiffness", "Infinity", "\"dummy.stiffness\" is Infinity" },
        { "dummy", "dummy.strength", "-1", "\"dummy.strength\" is -1" },
        { "chair", "dummySeater.massScale", "NaN", "\"dummySeater.massScale\" is NaN" },
        { "jet", "device.exhausts[0].thrust", "NaN", "\"device.exhausts[0].thrust\" is NaN" },
        { "jet", "device.exhausts[0].cone.angle", "90", "\"device.exhausts[0].cone.angle\" is 90" },
        { "jet", "device.lifeTime", "-5", "\"device.lifeTime\" is -5" },
        { "pusher", "device.impulses[0].impactStrength", "NaN", "\"device.impulses[0].impactStrength\" is NaN" },
        { "airsoft_gun", "device.projectileMagazineSettings.clipSize", "1e39", "\"device.projectileMagazineSettings.clipSize\" is not a whole number" },
        { "airsoft_gun", "device.projectileMagazineSettings.firePerMinute", "0", "\"device.projectileMagazineSettings.firePerMinute\" is 0" },
        { "igniter", "device.impactRadius", "-0.5", "\"device.impactRadius\" is -0.5" },
        { "lift", "labItem.top", "NaN", "\"labItem.top\" is NaN" },
        { "large_fan", "labItem.air.size[2]", "-4", "\"labItem.air.size[2]\" is -4" },
        { "wooden_container", "labItem.health", "NaN", "\"labItem.health\" is NaN" },
        { "carousel", "labItem.disc.mass", "-60", "\"labItem.disc.mass\" is -60" },
        { "hydraulic_press", "hydraulicPress.parts[0].chance", "150", "\"hydraulicPress.parts[0].chance\" is 150" },
        { "shredder", "shredder.blades.radius", "0", "\"shredder.blades.radius\" is 0" },
        { "ram", "ram.pivot.limit", "NaN", "\"ram.pivot.limit\" is NaN" },
        { "rubik_cube", "rubikCube.size", "-0.88", "\"rubikCube.size\" is -0.88" },
        { "wall_breakable", "wall.pieceMass", "NaN", "\"wall.pieceMass\" is NaN" },
        { "bat", "tool.hit.additionalHitRadius", "-1", "\"tool.hit.additionalHitRadius\" is -1" },
        { "car", "car.topSpeed", "Infinity", "\"car.topSpeed\" is Infinity" },
        { "car", "mountSlots[0].breakForce", "-5", "\"mountSlots[0].breakForce\" is -5" },
        { "chair", "seats[0].size[0]", "-0.5", "\"seats[0].size[0]\" is -0.5" },
        { "wall_door", "door.openAngle", "NaN", "\"door.openAngle\" is NaN" },
        { "cabinet", "opener.pieces[0].hinge[0]", "NaN", "\"opener.pieces[0].hinge[0]\" is NaN" },
        { "electro_detonator", "wirePoint.position[1]", "Infinity", "\"wirePoint.position[1]\" is Infinity" },
        { "crate", "model[0].position[1]", "NaN", "\"model[0].position[1]\" is NaN" },
        { "lamp", "model[2].light.range", "-1", "\"model[2].light.range\" is -1" },
        { "chair", "colliders", "[ { \"shape\": \"sphere\", \"radius\": NaN } ]", "\"colliders[0].radius\" is NaN" },
        { "chair", "colliders", "[ { \"shape\": \"capsule\", \"radius\": -0.2 } ]", "\"colliders[0].radius\" is -0.2" },
        { "crate", "body.mass", "0", "\"body.mass\" is 0" },
        { "crate", "supportProbes.probes[0].size[0]", "NaN", "\"supportProbes.probes[0].size[0]\" is NaN" },
        // Set by name on the part's components: named by the setting.
        { "powder_keg", "impacts[0].propagator.radius", "NaN", "its propagator setting \"radius\" is NaN" },
        { "powder_keg", "impacts[0].explodeRadius", "-3", "setting \"explodeRadius\" is -3" },
        { "powder_keg", "impacts[0].propagator.overrides[0].forceModifier", "NaN", "\"impacts[0].propagator.overrides[0].forceModifier\" is NaN" },
        { "tin_can", "impacts[0].chance", "101", "setting \"chance\" is 101" },
        { "dummy", "dummy.airflow.resistance", "NaN", "the dummy's airflow setting \"resistance\" is NaN" },
        { "slingshot", "slingshot.settings.shotForce", "Infinity", "the slingshot setting \"shotForce\" is Infinity" },
        { "hydraulic_press", "hydraulicPress.settings.downTime", "-3", "the press setting \"downTime\" is -3" },
        { "bat", "tool.hit.overrides[0].forceModifier", "NaN", "\"tool.hit.overrides[0].forceModifier\" is NaN" },
        { "crate", "sceneWeight", "NaN", "the part setting \"sceneWeight\" does not read" },
        { "crate", "sceneWeight", "-2", "the part setting \"sceneWeight\" is -2" },
        { "air_blower", "conditions[1].tolerance", "2", "condition setting \"tolerance\" is 2" },
        { "chair", "sockets[0].radius", "NaN", "a socket setting \"socketRadius\" is NaN" },
        { "balance_scale", "bounds.size[0]", "NaN", "\"bounds.size[0]\" is NaN" },
        { "target", "impacts[0].bounds", "{ \"size\": [ 1, -1, 1 ] }", "setting \"bounds\" does not read: \"size[1]\" is -1" },
    };

    /// <summary>
    /// Each row becomes one run. For slingshot with 1e39 at slingshot.power.speeds[0], the value
    /// parses as a finite double but lies beyond the float range of about 3.4e38, and the error has
    /// to contain the path followed by "is 1E+39".
    /// </summary>
    [Theory, MemberData(nameof(BadNumbers))]
    public void A_template_with_a_bad_number_is_left_out_naming_the_field_and_the_rest_builds(string id, string path, string value, string names)
    {
        var root = JObject.Parse(File.ReadAllText(Shipped(id)));
        // The value is JSON text, so a row can put in a number, an empty list or a whole object.
        // The parser also takes the bare words NaN and Infinity as numbers.
        Set(root, path, JToken.Parse(value));
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        // The tested template is taken out of the copies because its spoiled form is written under
        // the same file name below.
        var others = Named(id).Where(o => o != id).ToList();
        foreach (var other in others) File.Copy(Shipped(other), Path.Combine(folder, "Parts", other + ".json"));
        // By default the writer puts NaN and Infinity in quotes, which would turn the bad number
        // into a string; Symbol writes them bare. The using statement closes the file, so its text
        // is complete on disk before the build reads it.
        using (var writer = new JsonTextWriter(File.CreateText(Path.Combine(folder, "Parts", id + ".json"))) { FloatFormatHandling = FloatFormatHandling.Symbol })
            root.WriteTo(writer);
        // The spoiled template comes last in the list, after the templates it refers to.
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), new JObject { ["parts"] = new JArray(others.Append(id)) }.ToString());
        // Capturing has to start before the build, or the error line would be missed.
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        // Both sides are sorted, so the order in which parts are built does not matter. The
        // spoiled template must be absent and each of its companions present.
        Assert.Equal(others.Order(), built.Select(p => p.m_GeneralSettings.m_Identifier).Order());
        var lines = log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message).ToList();
        // Exactly one error is accepted: a second would mean that the fault was reported twice or
        // that another template failed along with it.
        var line = Assert.Single(lines);
        Assert.StartsWith($"Building part template {id}.json is left out: ", line);
        // The line itself is the failure message, so a failing row shows what the builder really
        // said.
        Assert.True(line.Contains(names, StringComparison.Ordinal), line);
    }

    /// <summary>
    /// Guards against checks that are too strict, which the spoiled rows cannot reveal.
    /// </summary>
    [Fact]
    public void The_shipped_catalogue_passes_every_check()
    {
        var log = CaptureLog();
        var folder = Path.Combine(AppPaths.ContentPath, "Building");
        var built = PartTemplateBuilder.Build(folder);
        Assert.Empty(log.Where(l => l.Level == LogLevel.Error).Select(l => l.Message));
        // Compares with the number of template files, so a file that yields no part fails here
        // even when nothing was logged about it.
        Assert.Equal(Directory.GetFiles(Path.Combine(folder, "Parts"), "*.json").Length, built.Count);
    }

    // Puts the value at the path, adding the last key when it is missing.
    static void Set(JObject root, string path, JToken value)
    {
        // Splits off the last step of the path: group 1 is the parent, group 2 a key, group 3 an
        // index. "slingshot.power.speeds[0]" gives the parent "slingshot.power.speeds" and index
        // 0; "impacts[0].bounds" gives "impacts[0]" and the key "bounds". A plain "sceneWeight"
        // does not match and is set on the root.
        var last = Regex.Match(path, @"^(.*?)(?:\.([^.\[\]]+)|\[(\d+)\])$");
        var parentPath = last.Success ? last.Groups[1].Value : "";
        // The parent has to exist already. A mistyped path stops the test here and does not
        // quietly add a field that the builder might ignore.
        var parent = parentPath.Length == 0 ? root : root.SelectToken(parentPath) ?? throw new InvalidOperationException("no " + parentPath);
        if (!last.Success) root[path] = value;
        else if (last.Groups[3].Success) ((JArray)parent)[int.Parse(last.Groups[3].Value)] = value;
        else ((JObject)parent)[last.Groups[2].Value] = value;
    }

    // The template and every shipped template it names, so that only the bad one is missing from the build.
    static HashSet<string> Named(string id)
    {
        // The names of all shipped templates, without extension, against which the strings found
        // in a template are compared.
        var all = Directory.GetFiles(Path.Combine(AppPaths.ContentPath, "Building", "Parts"), "*.json").Select(Path.GetFileNameWithoutExtension).ToHashSet()!;
        var found = new HashSet<string> { id };
        var queue = new Queue<string>(found);
        // Walks the references breadth first, so templates named by a named template come along
        // too. Each string value that equals a template name counts, whatever field it stands in;
        // a chance match merely adds one more template to the build. A name is queued just when
        // Add finds it new, so templates that refer to each other do not loop.
        while (queue.Count > 0)
            foreach (var s in JToken.Parse(File.ReadAllText(Shipped(queue.Dequeue()))).SelectTokens("..*").OfType<JValue>().Where(v => v.Type == JTokenType.String).Select(v => (string)v!))
                if (all.Contains(s) && found.Add(s)) queue.Enqueue(s);
        return found;
    }
}
