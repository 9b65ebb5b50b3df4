/*
 * Tests the navigation dump from its command line options to the JSON it writes. The first tests
 * cover option parsing and the errors for unreadable query lines. The last one builds a level with
 * a walled-off agent and an obstacle, runs a few frames, writes a query file, runs both dump
 * actions in one order or the other and then checks the JSON against distances that follow from
 * the level.
 */
using System.Numerics;
using Engine.Navigation;
using Newtonsoft.Json.Linq;

namespace Engine.Tests.Navigation;

public class NavDumpTests : NavFixture
{
    [Fact]
    public void Both_options_are_registered_with_the_launch_options()
    {
        var o = LaunchOptions.Parse(new[] { "--nav-dump", "nav.json", "--nav-query", "queries.txt" });
        Assert.Equal(new[] { ("--nav-dump", "nav.json"), ("--nav-query", "queries.txt") }, o.Dumps);
        // A misspelt option and an option without its value must both throw, so that neither is
        // silently ignored.
        Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { "--nav-queries", "q.txt" }));
        Assert.Throws<LaunchOptionsException>(() => LaunchOptions.Parse(new[] { "--nav-query" }));
    }

    [Theory]
    [InlineData("walk A 0 0 0 1 1 1", "unknown query 'walk'")]
    [InlineData("path A 0 0 0 1 1", "path needs a name and 6 numbers")]
    [InlineData("sample A 0 0 zero 1", "'zero' is not a number")]
    [InlineData("raycast A 0 0 0 1 1 NaN", "'NaN' is not a number")]
    public void A_query_line_that_cannot_be_read_fails_with_its_number(string line, string message)
    {
        var e = Assert.Throws<FormatException>(() => NavDump.Parse(new[] { "# queries", "", "sample ok 0 0 0 1", line }));
        Assert.Contains("line 4", e.Message);
        Assert.Contains(message, e.Message);
    }

    static void Level()
    {
        Floor();
        // The wall leaves the room open beyond z = 1, so a walker going from x = -3 to 3 at z = -2
        // has to make a detour round that end.
        WallAlongZ(0f, -6f, 1f);
        Bake();
        var walker = new GameObject("Walker");
        walker.transform.position = new Vector3(-3f, 0f, -2f);
        var agent = walker.AddComponent<NavMeshAgent>();
        agent.stoppingDistance = 0.4f;
        agent.SetDestination(new Vector3(3f, 0f, -2f));
        var o = new GameObject("Door").AddComponent<NavMeshObstacle>();
        o.carving = true;
        o.transform.position = new Vector3(4f, 1f, 4f);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_dump_holds_surfaces_agents_obstacles_and_the_answers_in_either_option_order(bool queriesFirst)
    {
        Level();
        Runtime.Frames(2);
        var queries = System.IO.Path.Combine(DataDir, "queries.txt");
        var dump = System.IO.Path.Combine(DataDir, "nav.json");
        Directory.CreateDirectory(DataDir);
        File.WriteAllLines(queries, new[]
        {
            "path around -3 0 -2 3 0 -2   # round the wall's end",
            "sample floor 1 0.3 1 0.5",
            "sample nothing 1 3 1 0.5",
            "raycast wall -3 0 -2 3 0 -2",
        });
        // The answers must reach the dump whichever option runs first, so the file is read after
        // both have run.
        if (queriesFirst) { AfterRunDumps.Run("--nav-query", queries); AfterRunDumps.Run("--nav-dump", dump); }
        else { AfterRunDumps.Run("--nav-dump", dump); AfterRunDumps.Run("--nav-query", queries); }

        var json = JObject.Parse(File.ReadAllText(dump));
        var surface = (JObject)Assert.Single((JArray)json["surfaces"]!);
        Assert.Equal("Surface", (string)surface["path"]!);
        Assert.True((int)surface["polygons"]! > 0 && (int)surface["vertices"]! > 0);
        Assert.True((double)surface["bakeMs"]! > 0);
        // The floor begins at -6 and the mesh keeps the agent radius of 0.3 away from its edge,
        // hence -5.7.
        Assert.Equal(-5.7, (double)surface["bounds"]!["min"]![0]!, 2);

        var agent = (JObject)Assert.Single((JArray)json["agents"]!);
        Assert.Equal("Walker", (string)agent["path"]!);
        Assert.Equal("Complete", (string)agent["status"]!);
        Assert.Equal(new[] { 3.0, 0.0, -2.0 }, agent["destination"]!.Select(v => (double)v!));
        Assert.Equal(0.4, (double)agent["stoppingDistance"]!, 4);
        // A detour needs at least the start, one turn and the goal. The straight line is 6 m, so
        // after two frames more than 5 m must remain.
        Assert.True(((JArray)agent["corners"]!).Count >= 3);
        Assert.True((double)agent["remainingDistance"]! > 5);

        var obstacle = (JObject)Assert.Single((JArray)json["obstacles"]!);
        // Comparing the text also fails on an extra property or a changed property order.
        Assert.Equal(new JObject { ["path"] = "Door", ["enabled"] = true, ["carving"] = true }.ToString(), obstacle.ToString());

        var answers = (JArray)json["queries"]!;
        Assert.Equal(new[] { "around", "floor", "nothing", "wall" }, answers.Select(a => (string)a["name"]!));
        Assert.Equal("path", (string)answers[0]["kind"]!);
        Assert.Equal("Complete", (string)answers[0]["status"]!);
        Assert.Equal(new[] { 3.0, 0.0, -2.0 }, answers[0]["corners"]!.Last().Select(v => (double)v!));
        Assert.True((bool)answers[1]["hit"]!);
        // The sample point floats 0.3 above the floor, within its 0.5 range; the point 3 m up
        // finds nothing.
        Assert.Equal(0.3, (double)answers[1]["distance"]!, 3);
        Assert.False((bool)answers[2]["hit"]!);
        Assert.True((bool)answers[3]["blocked"]!);
        // The ray stops short of the wall's middle at x = 0 by half its thickness, 0.1, plus the
        // agent radius, 0.3.
        Assert.Equal(-0.4, (double)answers[3]["position"]![0]!, 1);
    }
}
