/*
 * Pins down the JSON text of a save record from both sides: what SaveRecordJson.Write puts out,
 * and how Read treats text that is whole, partial, mistyped or no record at all. Sample builds a
 * filled record and AssertSame compares two records through their compact text, while the later
 * tests feed Read short hand-written strings. Three outcomes are kept apart: a bad member falls
 * back to an empty value, a part with an unusable pose is left out while its neighbours load, and
 * text that is not one JSON object throws a JsonException.
 */
using System.Numerics;
using _Game.Scripts.SaveSystem;
using Engine;
using Newtonsoft.Json.Linq;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Game.Tests.building.saves;

public class SaveRecordJsonTests : GameFixture
{
    /// <summary>
    /// Floats that careless formatting would change: negative zero, the smallest subnormal
    /// 1.4e-45f, and 1/3, which has no finite decimal form. They also have to stay within the range
    /// Read accepts for a position, so the quotient comes to about 34028 instead of sitting near
    /// float's maximum, where the part would be skipped.
    /// </summary>
    static readonly float[] Awkward = [0.1f, -0f, 1e-38f, 1.4e-45f, 3.4028235e38f / 1e34f, 16777.217f, 1f / 3f, -99999.99f];

    static SaveData Sample()
    {
        var d = new SaveData { SaveName = "Lab1", DeviceInHands = true, Icon = [0x89, 0x50, 0x4E, 0x47, 0, 255, 7] };
        // One part per awkward value, with the index wrapping so that each value passes through X,
        // Y and Z. At i = 7 the position takes elements 7, 0 and 1.
        for (int i = 0; i < Awkward.Length; i++)
            d.Data.Add(new BuildingPart.SaveSettings
            {
                m_Identifier = "id-" + i, m_Name = "Имя/" + i,
                m_Position = new Vector3(Awkward[i], Awkward[(i + 1) % Awkward.Length], Awkward[(i + 2) % Awkward.Length]),
                m_Rotation = new Vector3(359.99997f, Awkward[i], 0.5f),
                m_Scale = new Vector3(0.333333343f, 1f, 2.5f),
                m_IsZeroWeight = i % 2 == 0,
                m_Owner = ["Player", "Bob"],
                m_Properties = ["MountSlot2{\"slotID\":5,\"mountedID\":0}"],
            });
        d.PlayerPosition = new CustomVector(0.1f, 1.7f, -10f);
        d.CameraRotation = new CustomVector(12.5f, 180f, 0f);
        d.TeammateStates = [new TeammateState
        {
            TeammateName = "Bob", IsRun = true, TeammatePosition = new CustomVector(1, 2, 3), TeammateRotation = new CustomVector(0, 90, 0),
            TeammateAction = new TeammateAction { ActionName = "Patrol", ActualPosition = new CustomVector(1, 2, 3), DeviceInHands = "gun", PatrolPoints = [new CustomVector(4, 5, 6), new CustomVector(7, 8, 9)], MoveToPointPosition = new CustomVector(0.25f, 0, 0) },
        }];
        d.SitPoints = [new SitState { SitterID = 3, SitterName = "Bob", SitID = "chair" }];
        return d;
    }

    static void AssertSame(SaveData a, SaveData b) =>
        // The text form of each is the comparison: every field, every float bit, every byte.
        Assert.Equal(SaveRecordJson.Write(a, false), SaveRecordJson.Write(b, false));

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_record_reads_back_to_the_same_values_bit_for_bit(bool pretty)
    {
        var original = Sample();
        var back = SaveRecordJson.Read(SaveRecordJson.Write(original, pretty));
        AssertSame(original, back);
        // AssertSame goes through Write on both sides, so a value that Write lost would be missing
        // from both texts and still match. The X bits, the icon and some teammate fields are
        // therefore compared directly. Comparing bits also tells -0 from 0, which float equality
        // does not.
        for (int i = 0; i < Awkward.Length; i++)
            Assert.Equal(BitConverter.SingleToInt32Bits(original.Data[i].m_Position.X), BitConverter.SingleToInt32Bits(back.Data[i].m_Position.X));
        Assert.Equal(original.Icon, back.Icon);
        Assert.Equal(("Bob", "Patrol", 2), (back.TeammateStates[0].TeammateName, back.TeammateStates[0].TeammateAction.ActionName, back.TeammateStates[0].TeammateAction.PatrolPoints.Length));
    }

    [Fact]
    public void Pretty_puts_one_member_a_line_and_compact_has_no_whitespace_in_fields_order()
    {
        var pretty = SaveRecordJson.Write(Sample(), true);
        var compact = SaveRecordJson.Write(Sample(), false);
        // Carriage returns are stripped so the expected line matches under either platform's line
        // ending.
        Assert.Contains("\n  \"SaveName\": \"Lab1\",", pretty.Replace("\r", ""));
        Assert.DoesNotContain("\n", compact);
        // This holds only while no string in Sample contains a colon followed by a space; the JSON
        // inside m_Properties is written without one for that reason to keep working.
        Assert.DoesNotContain(": ", compact);
        Assert.Equal(["SaveName", "DeviceInHands", "Data", "PlayerPosition", "CameraRotation", "TeammateStates", "SitPoints", "Icon"], JObject.Parse(compact).Properties().Select(p => p.Name));
        Assert.Equal(["m_Identifier", "m_Name", "m_Position", "m_Rotation", "m_Scale", "m_IsZeroWeight", "m_Owner", "m_Properties"], ((JObject)JObject.Parse(compact)["Data"]![0]!).Properties().Select(p => p.Name));
    }

    [Fact]
    public void An_empty_record_writes_its_empty_forms()
    {
        // Parsed with JObject and not with Read, because Read fills in missing members with the
        // same empty values and would hide a member that Write left out.
        var o = JObject.Parse(SaveRecordJson.Write(new SaveData(), false));
        Assert.Equal("", (string)o["SaveName"]!);
        Assert.Empty((JArray)o["Data"]!);
        Assert.Empty((JArray)o["Icon"]!);
        Assert.Equal(0f, (float)o["PlayerPosition"]!["z"]!);
    }

    [Theory]
    [InlineData("{}")]
    [InlineData("{\"SaveName\":null,\"Data\":null,\"PlayerPosition\":null,\"TeammateStates\":null,\"SitPoints\":null,\"Icon\":null,\"DeviceInHands\":null}")]
    [InlineData("{\"$type\":\"System.IO.FileInfo, System.IO.FileSystem\",\"Data\":[],\"Extra\":{\"deep\":[1,2,3]}}")]
    [InlineData("{\"SaveName\":5,\"Data\":\"nope\",\"Icon\":\"AAAA\",\"PlayerPosition\":[1,2,3]}")]
    public void Missing_null_unknown_and_mistyped_members_read_as_empty_values(string json)
    {
        // Mistyped values are not converted: the number 5 does not become the name "5", and a
        // string given for Icon yields no bytes. The $type and Extra members are passed over
        // without affecting the result.
        var d = SaveRecordJson.Read(json);
        Assert.Equal(("", false), (d.SaveName, d.DeviceInHands));
        Assert.Empty(d.Data);
        Assert.Empty(d.Icon);
        Assert.Empty(d.TeammateStates);
        Assert.Empty(d.SitPoints);
        Assert.Equal(Vector3.Zero, d.PlayerPosition.ToVector3());
    }

    [Fact]
    public void A_part_with_missing_members_reads_empty_and_keeps_its_own_scale()
    {
        // Owner entries that are not strings are dropped one by one, so 3 and null vanish and
        // "Player" stays. A missing scale reads as one, not zero, since a zero scale is itself a
        // reason to skip a part.
        var p = Assert.Single(SaveRecordJson.Read("{\"Data\":[{\"m_Identifier\":\"wall\",\"m_Owner\":[\"Player\",3,null]}]}").Data);
        Assert.Equal(("wall", "", Vector3.Zero, Vector3.One), (p.m_Identifier, p.m_Name, p.m_Position, p.m_Scale));
        Assert.Equal(["Player"], p.m_Owner);
        Assert.Empty(p.m_Properties);
    }

    [Theory]
    [InlineData("\"m_Position\":{\"x\":\"NaN\",\"y\":0,\"z\":0}", "not finite")]
    [InlineData("\"m_Position\":{\"x\":1e39,\"y\":0,\"z\":0}", "not finite")]
    [InlineData("\"m_Position\":{\"x\":100001,\"y\":0,\"z\":0}", "beyond")]
    [InlineData("\"m_Rotation\":{\"x\":0,\"y\":-1e6,\"z\":0}", "beyond")]
    [InlineData("\"m_Scale\":{\"x\":0,\"y\":1,\"z\":1}", "at or below zero")]
    [InlineData("\"m_Scale\":{\"x\":1,\"y\":-2,\"z\":1}", "at or below zero")]
    [InlineData("\"m_Position\":\"here\"", "no object")]
    public void A_part_whose_pose_could_not_be_placed_is_skipped_with_a_warning_and_the_others_read(string member, string why)
    {
        var log = CaptureLog();
        // The bad part sits between two good ones: "c" proves that reading goes on after the skip,
        // and the 1 in the warning is the zero-based place in the record. The value 1e39 is a
        // legal JSON number but exceeds float's range, so it counts as not finite.
        var json = "{\"Data\":[{\"m_Identifier\":\"a\"},{\"m_Identifier\":\"bad\",\"m_Name\":\"Bad\"," + member + "},{\"m_Identifier\":\"c\"}]}";
        Assert.Equal(["a", "c"], SaveRecordJson.Read(json).Data.Select(p => p.m_Identifier));
        Assert.Contains(log, l => l.Level == LogLevel.Warning && l.Message.Contains("Skipped part record 1 (Bad)") && l.Message.Contains(why));
    }

    [Theory]
    [InlineData("")]
    [InlineData("garbage")]
    [InlineData("[1,2]")]
    [InlineData("\"text\"")]
    [InlineData("{\"SaveName\":\"x\"")]
    [InlineData("{} {}")]
    public void A_text_that_is_not_one_record_is_refused(string json)
    {
        // ThrowsAny also accepts subclasses, so syntax errors and a wrong root type may throw
        // different JsonException types. The last case is a valid object followed by a second one,
        // which means Read must look past the end of the first.
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SaveRecordJson.Read(json));
    }

    [Fact]
    public void Deep_nesting_is_refused_before_it_is_walked()
    {
        // Shallow unknown members are ignored elsewhere in these tests, so what gets this text
        // refused is its 5000 levels of nesting, not the name Extra.
        var json = "{\"Extra\":" + new string('[', 5000) + new string(']', 5000) + "}";
        Assert.ThrowsAny<Newtonsoft.Json.JsonException>(() => SaveRecordJson.Read(json));
    }

    [Theory]
    [InlineData("[1,2,256]")]
    [InlineData("[1,-1]")]
    [InlineData("[1,\"2\"]")]
    public void A_picture_that_is_not_bytes_is_dropped_and_the_record_still_reads(string icon)
    {
        // One bad element drops the whole picture, unlike m_Owner, where only the bad entry goes.
        // The cases are 256, one above a byte's range, -1 below it, and a number written as a
        // string.
        var d = SaveRecordJson.Read("{\"SaveName\":\"ok\",\"Icon\":" + icon + "}");
        Assert.Equal("ok", d.SaveName);
        Assert.Empty(d.Icon);
    }
}
