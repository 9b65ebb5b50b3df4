/*
 * Checks the shipped dummy and the chair that seats it, then what the build does when their data
 * is wrong. The first test follows the references between limbs, joints, seat, socket and pose on
 * the catalogue's templates. The second takes the shipped JSON, spoils one value in it, builds
 * from a temporary folder and expects that part to be left out with its reason logged while a
 * plain part beside it survives.
 */
using Engine;
using Engine.Animation.Humanoid;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class DummySectionsTests : ScenesFixture
{
    static BuildingPart Shipped(string id) => PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);

    [Fact]
    public void The_shipped_dummy_is_jointed_limbs_that_tear_and_the_chair_seats_it()
    {
        var dummy = Shipped("dummy").GetComponent<Dummy>()!;
        Assert.Equal(9, dummy.joints.Count);
        Assert.All(dummy.joints, e => Assert.Equal(10f, e.strength));
        // The joint of an entry must sit on the same object as its body. A crossed pair would
        // still pass the count and strength checks above.
        Assert.All(dummy.joints, e => Assert.Same(e.rb!.GetComponent<ConfigurableJoint>(), e.joint));
        Assert.Same(dummy.transform.FindDeep(HumanoidBones.Head)!.GetComponent<ConfigurableJoint>(), dummy.head);
        Assert.Equal(HumanoidBones.Hips, dummy.mainRB!.name);
        // The lower arm has to hang below the upper arm in the hierarchy, not beside it.
        Assert.True(dummy.transform.FindDeep(HumanoidBones.LeftLowerArm)!.IsChildOf(dummy.transform.FindDeep(HumanoidBones.LeftUpperArm)!));
        Assert.Equal("Dummy", dummy.anim!.runtimeAnimatorController!.name);
        Assert.NotNull(dummy.mainRB.GetComponent<DummyAirflowReceiver>()!.dummy);
        Assert.Equal("Dummy", dummy.GetComponent<Mountable>()!.type);
        Assert.Equal(["experiment", "dummy"], dummy.GetComponent<BuildingPart>()!.m_GeneralSettings.m_Tags);

        var seater = Shipped("chair").GetComponent<DummySeater>()!;
        Assert.Equal(0.5f, seater.massScale);
        Assert.Equal("Seat", seater.seat!.name);
        // The right-hand side comes from a fresh Catalogue() call, so this holds only while
        // separate calls give templates that compare equal.
        Assert.Contains(seater.socket!.m_SnappingPoints, p => p.m_BuildingPart == Shipped("dummy"));
        Assert.Contains(seater.pose!.bones, b => b.boneName == HumanoidBones.LeftUpperLeg);
        Assert.NotEmpty(seater.ignoreColliders);
    }

    /// <summary>
    /// Each row gives the part, the text to spoil and the expected reason. The second value also
    /// picks the replacement in the switch below, so a new row needs an arm of its own or it falls
    /// through to the pose one.
    /// </summary>
    public static TheoryData<string, string, string> BadSections => new()
    {
        { "dummy", "\"RightLowerLeg\"", "joint entry \"Tail\" names no limb" },
        { "dummy", "\"Head\"", "joint entry \"Hips\" names no limb" },
        { "dummy", "\"mass\": 35", "\"dummy.mass\" is 0: it must be a finite number above 0" },
        { "chair", "\"socket\": \"DummySocket\"", "socket \"Nowhere\" is not a socket" },
        { "chair", "\"pose\": \"Sit\"", "pose \"Nothing\" is not a clip" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_dummy_or_seater_with_bad_data_is_named_in_the_log_and_left_out(string id, string find, string why)
    {
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        var shipped = File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Building", "Parts", id + ".json"));
        // Replace returns the text unchanged when it finds nothing, and the part would then build
        // well. This stops the test at the real cause, a shipped file that has changed.
        Assert.Contains(find, shipped);
        var text = find switch
        {
            "\"RightLowerLeg\"" => shipped.Replace(find, "\"Tail\""),
            "\"Head\"" => shipped.Replace(find, "\"Hips\""),
            "\"mass\": 35" => shipped.Replace(find, "\"mass\": 0"),
            "\"socket\": \"DummySocket\"" => shipped.Replace(find, "\"socket\": \"Nowhere\""),
            _ => shipped.Replace(find, "\"pose\": \"Nothing\""),
        };
        // The chair's socket names the dummy: it comes along so the snapping point reads.
        File.WriteAllText(Path.Combine(folder, "Parts", id + ".json"), text);
        File.WriteAllText(Path.Combine(folder, "Parts", "good.json"), "{ \"identifier\": \"good\" }");
        // For the chair, the dummy's file is copied into the folder but not listed here, so the
        // catalogue itself names only two parts.
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"good\", \"" + id + "\"] }");
        if (id == "chair") File.Copy(Path.Combine(AppPaths.ContentPath, "Building", "Parts", "dummy.json"), Path.Combine(folder, "Parts", "dummy.json"));
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        // These two checks look for single identifiers instead of comparing the list, so they say
        // nothing of whether the dummy copied for the chair is built too.
        Assert.DoesNotContain(built, p => p.m_GeneralSettings.m_Identifier == id);
        Assert.Contains(built, p => p.m_GeneralSettings.m_Identifier == "good");
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains($"Building part template {id}.json is left out") && l.Message.Contains(why));
    }
}
