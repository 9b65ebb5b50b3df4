/*
 * Checks the playable items, the ram, cube, jump pad and scale, against the settings and links
 * they should be shipped with. The first test reads the catalogue's templates without running
 * them. The second makes one edit to a shipped JSON file, builds the result in a temporary folder
 * beside a minimal good part and expects the item to be left out with a logged reason.
 */
using _Game.Scripts.Items;
using Engine;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class LabSectionsTests : ScenesFixture
{
    static BuildingPart Shipped(string id) => PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);

    [Fact]
    public void The_shipped_toys_carry_their_settings()
    {
        var ram = Shipped("ram");
        // The Ram component is not looked for on the root but below it, and the next check pins it
        // to the object named "FramePost".
        var use = ram.GetComponentInChildren<Ram>(true)!;
        Assert.Equal("FramePost", use.name);
        var hits = use.ram!.GetComponent<RamHitPropagator>()!;
        Assert.Equal((1.2f, 0.18f, 2f, true), (hits.halfLength, hits.ramRadius, hits.impactStrength, use.canDeactivate));
        // The hit propagator must watch the same body that the Ram component holds, or hits would
        // be judged by another body's movement.
        Assert.Same(use.rb, hits.ram);
        Assert.Equal((-30f, 30f, true), (use.joint!.limits.min, use.joint.limits.max, use.joint.useLimits));
        Assert.Equal((2, 2), (use.ropePoints1.Count, use.ropePoints2.Count));
        Assert.Equal(["mechanism"], ram.m_GeneralSettings.m_Tags);

        var cube = Shipped("rubik_cube").GetComponent<RubikCube>()!;
        // 26 pieces are a 3 by 3 by 3 cube without its hidden centre, 27 - 1, and the 6
        // combinators match its six faces.
        Assert.Equal((26, 6, 0.3f), (cube.parent!.GetComponentsInChildren<RubikCubePiece>(true).Length, cube.combinators.Count, cube.animationTime));

        var pad = Shipped("air_jumper").GetComponent<AirJumper>()!;
        Assert.Equal((1.5f, 10f, 5f), (pad.jumpCoefficient, pad.chanceToDestroy, pad.minJumpBounceEffect));
        Assert.True(pad.colliderHandler!.GetComponent<Collider>()!.isTrigger);

        var scale = Shipped("balance_scale").GetComponent<Libre>()!;
        Assert.Equal((20f, 0.2f), (scale.maxAngle, scale.coefficient));
        Assert.Equal("LeftBalance", scale.leftBalance!.name);
        Assert.True(scale.leftBalance.localPosition.X < 0f);
        // Each handler must already know the scale's own template as its part. The expected side
        // is fetched by a new Catalogue() call, so the calls have to return the same object.
        Assert.All(scale.libreColliderHandlers, h => Assert.Same(Shipped("balance_scale"), h.currentPart));
    }

    /// <summary>
    /// Each row gives the item, the text that selects an edit in the switch below, and the expected
    /// reason. The selecting text is not always what gets replaced: the "RightPieces" row edits a
    /// "turn" block instead.
    /// </summary>
    public static TheoryData<string, string, string> BadSections => new()
    {
        { "rubik_cube", "\"pieces\"", "off the grid" },
        { "rubik_cube", "\"face\": \"UpperPieces\"", "unknown face \"Sideways\"" },
        { "rubik_cube", "\"face\": \"RightPieces\"", "crossing faces" },
        { "balance_scale", "\"coefficient\": 0.2", "coefficient must be above 0" },
        { "balance_scale", "\"maxAngle\": 20", "maxAngle must be above 0" },
        { "ram", "\"halfLength\": 1.2", "halfLength of 0" },
        { "ram", "\"mass\": 40", "no swinging body" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_toy_with_bad_data_is_named_in_the_log_and_left_out(string id, string find, string why)
    {
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        var text = File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Building", "Parts", id + ".json"));
        // The last arm takes whatever is left, at present only the ram's mass, so a new row needs
        // an arm of its own. The "RightPieces" arm matches a block with its exact line breaks and
        // indentation, so reformatting the cube's shipped file means changing that text too.
        text = find switch
        {
            "\"pieces\"" => text.Replace("\"pieces\": [", "\"pieces\": [ [ 0.2, 0, 0 ],"),
            "\"face\": \"UpperPieces\"" => ReplaceFirst(text, find, "\"face\": \"Sideways\""),
            // The first state turns a crossing face beside its own.
            "\"face\": \"RightPieces\"" => ReplaceFirst(text, "\"turn\": [\n            0,\n            90,\n            0\n          ]\n        }\n      ],",
                "\"turn\": [ 0, 90, 0 ] }, { \"face\": \"RightPieces\", \"turn\": [ 0, 0, 90 ] } ],"),
            "\"coefficient\": 0.2" => text.Replace(find, "\"coefficient\": 0"),
            "\"maxAngle\": 20" => text.Replace(find, "\"maxAngle\": 0"),
            "\"halfLength\": 1.2" => text.Replace(find, "\"halfLength\": 0"),
            _ => text.Replace(find, "\"mass\": 0"),
        };
        // Replace does nothing when its text is missing, and the unspoiled item would then build.
        // This covers the arms that do not go through ReplaceFirst, which has its own check.
        Assert.NotEqual(File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Building", "Parts", id + ".json")), text);
        File.WriteAllText(Path.Combine(folder, "Parts", id + ".json"), text);
        File.WriteAllText(Path.Combine(folder, "Parts", "good.json"), "{ \"identifier\": \"good\" }");
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"good\", \"" + id + "\"] }");
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        Assert.Equal(["good"], built.Select(p => p.m_GeneralSettings.m_Identifier));
        // The file name and the reason must stand in the same error entry, so another item's
        // message cannot satisfy it.
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"Building part template {id}.json is left out") && l.Message.Contains(why));
    }

    /// <summary>
    /// Changes the first match and leaves later ones alone, where string.Replace would change them
    /// all. With "a b a", "a" and "c" the result is "c b a". Text that is not found fails the test
    /// here, before a file is written.
    /// </summary>
    static string ReplaceFirst(string text, string find, string with)
    {
        int i = text.IndexOf(find, StringComparison.Ordinal);
        Assert.True(i >= 0, "the shipped file no longer has " + find);
        return text[..i] + with + text[(i + find.Length)..];
    }
}
