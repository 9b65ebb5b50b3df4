/*
 * Starts the game from its Boot scene, optionally fills the floor with a thousand loaded parts,
 * then leads the crew of three through standing, walking and sitting by commands, and asserts that
 * thirty-frame stretches of each allocate nothing. The one theory drives it all: LoadRestingParts
 * runs first, Chairs places the seats before any measuring, and each posture gets unmeasured
 * frames before its figure is taken. The order matters, because each posture begins where the one
 * before left the crew. The three figures gather in one dictionary that is compared at the end.
 */
using System.Numerics;
using Engine;
using Quabo.Scenes.Building;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

namespace Quabo.Scenes.Tests.PlayScene;

/// <summary>A steady play frame with the crew standing, walking or seated makes no garbage, among placed parts or none.</summary>
public class PlaySceneCrewFrameTests : ScenesFixture
{
    [Theory]
    [InlineData(0)]
    [InlineData(1000)]
    public void A_steady_frame_with_the_crew_standing_walking_or_seated_allocates_nothing(int parts)
    {
        // Set before the first scene starts, so that whatever reads the key during start-up
        // already finds it.
        Prefs.SetInt(SaveController.TUTORIAL_KEY, 1);
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene("Boot");
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading && SaveController.Instance is { IsSettling: false }, 600);
        Runtime.Frames(60);
        // The parts are loaded before Chairs looks for free floor, so the chairs find their places
        // among them.
        if (parts > 0) LoadRestingParts(parts);
        var crew = TeammateController.Instance!.Teammates.ToList();
        Assert.Equal(3, crew.Count);
        // Placing chairs creates objects and lists, so it is done ahead of the first measurement;
        // the chairs then stand in the hall during all three.
        var seats = Chairs(crew.Count);
        var commands = CommandsManager.Instance!;
        var bytes = new Dictionary<string, long>();

        // Each member is sent to a marker at its own position, so the command is in force with no
        // distance to walk.
        for (int i = 0; i < crew.Count; i++) commands.ExecuteCommand("MoveToPoint", crew[i], null, Marker("Stay" + i, crew[i].transform.position), null);
        Runtime.Frames(120);
        Assert.All(crew, t => Assert.Equal("MoveToPoint", t.currentCommandID));
        bytes["standing"] = TestSupport.Allocations.LeastOf(4, () => Runtime.Frames(30));

        // Ten metres across the open floor: every round falls inside the walk.
        for (int i = 0; i < crew.Count; i++)
            commands.ExecuteCommand("MoveToPoint", crew[i], null, Marker("Walk" + i, crew[i].transform.position + new Vector3(0f, 0f, 10f)), null);
        Runtime.Frames(30);
        // Noted outside the measured delegate, since building this list allocates. The check after
        // the measurement needs more than a metre covered from here, or a crew that stood still
        // would pass as walking.
        var from = crew.Select(t => t.transform.position).ToList();
        bytes["walking"] = TestSupport.Allocations.LeastOf(4, () => Runtime.Frames(30));
        Assert.All(crew.Zip(from), p => Assert.True(Vector3.Distance(p.First.transform.position, p.Second) > 1f, $"{p.First.teamateID} did not walk"));

        for (int i = 0; i < crew.Count; i++) commands.ExecuteCommand("Use", crew[i], seats[i], true, null);
        Runtime.FramesUntil(() => crew.All(t => t.IsSitting), 1800);
        Assert.All(crew, t => Assert.True(t.IsSitting, $"{t.teamateID} at {t.transform.position} is not seated"));
        Runtime.Frames(60);
        bytes["seated"] = TestSupport.Allocations.LeastOf(4, () => Runtime.Frames(30));

        // Comparing whole dictionaries lets a failure show the bytes of all three postures at
        // once.
        Assert.Equal(new Dictionary<string, long> { ["standing"] = 0, ["walking"] = 0, ["seated"] = 0 }, bytes);
    }

    static Transform Marker(string name, Vector3 at)
    {
        var t = new GameObject(name).transform;
        t.position = at;
        return t;
    }

    /// <summary>Catalogue chairs on free floor near the hall's middle, a couple of metres apart.</summary>
    static List<SitdownInterface> Chairs(int count)
    {
        var template = PartTemplateBuilder.Catalogue().First(p => p.m_GeneralSettings.m_Identifier == "chair");
        // Only zero or more than zero hits matters here, so four places are enough however crowded
        // a spot is.
        var hits = new Collider[4];
        var spots = new List<Vector3>();
        // The boxes reach from 0.1 to 1.5 in height, so a floor at height zero does not count as
        // an obstacle.
        for (float z = -6f; z <= 12f; z += 1.5f)
            for (float x = -12f; x <= 12f; x += 1.5f)
                if (Physics.OverlapBoxNonAlloc(new Vector3(x, 0.8f, z), new Vector3(0.75f, 0.7f, 0.75f), hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore) == 0)
                    spots.Add(new Vector3(x, 0f, z));
        var middle = new Vector3(0f, 0f, 4f);
        // Nearest to the middle first, so the loop below takes the most central spots that
        // qualify.
        spots.Sort((a, b) => (a - middle).LengthSquared().CompareTo((b - middle).LengthSquared()));
        var seats = new List<SitdownInterface>();
        foreach (var spot in spots)
        {
            if (seats.Count == count) break;
            // The spots were tested before any of these chairs stood there, so the spacing is kept
            // here. On the 1.5 m grid a direct neighbour (1.5) and a diagonal one (2.12) are
            // refused, and one two steps away (3.0) is taken.
            if (seats.Any(s => Vector3.Distance(s.transform.position, spot) < 2.5f)) continue;
            var part = EngineObject.Instantiate(template, spot, QuaternionUtil.Euler(0f, 180f, 0f));
            part.m_State = BuildingPart.StateType.PLACED;
            part.EnableChildrenRigidbodies();
            var seat = part.GetComponentInChildren<SitdownInterface>()!;
            seat.canUseByAI = true;
            seats.Add(seat);
        }
        Assert.Equal(count, seats.Count);
        Runtime.Frames(60);
        return seats;
    }

    /// <summary>Foundations with a wall and stacks of crates, on free floor clear of the player, loaded and settled.</summary>
    static void LoadRestingParts(int parts)
    {
        var player = GameObject.Find("Player")!.transform.position;
        var record = new SaveData { PlayerPosition = new CustomVector(player) };
        var hits = new Collider[4];
        // Cells lie 2.2 m apart and the tested box is 2.1 m wide, so neighbouring cells do not
        // overlap. Both loops stop once enough records exist.
        for (float z = -15f; z <= 22.5f && record.Data.Count < parts; z += 2.2f)
        for (float x = -26.5f; x <= 26.5f && record.Data.Count < parts; x += 2.2f)
        {
            if (Vector3.Distance(new Vector3(x, player.Y, z), player) < 4f) continue;
            if (Physics.OverlapBoxNonAlloc(new Vector3(x, 1.59f, z), new Vector3(1.05f, 1.57f, 1.05f), hits, Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore) > 0) continue;
            Add(record, "foundation", new Vector3(x, 0f, z));
            Add(record, "wall", new Vector3(x, 0.5f, z + 0.9f));
            // Four stacks of three crates, at heights 0.5, 1.31 and 2.12; the stack's parity picks
            // the side in x, its half the side in z. With foundation and wall a cell adds 14
            // records.
            for (int stack = 0; stack < 4; stack++)
                for (int level = 0; level < 3; level++)
                    Add(record, "crate", new Vector3(x + (stack % 2 == 0 ? -0.45f : 0.45f), 0.5f + level * 0.81f, z + (stack < 2 ? -0.52f : 0.32f)));
        }
        Assert.True(record.Data.Count >= parts);
        // Whole cells overshoot the count: for 1000 parts, 72 cells give 1008 records, and the
        // last eight, all crates, are cut off.
        record.Data.RemoveRange(parts, record.Data.Count - parts);
        Assert.True(SaveController.Instance!.LoadData(record, false, false, true, null));
        Runtime.FramesUntil(() => !SaveController.IsLoading && !SaveController.IsClearing, 2000);
        // Goes on once at most 40 bodies are awake, or after 1500 frames in any case.
        for (int i = 0; i < 1500 && PhysicsScene.Default.awakeBodyCount > 40; i++) Runtime.Frame();
        // The walkable mesh is rebuilt around the parts meanwhile; a command given before that would go nowhere.
        Runtime.Frames(600);
    }

    static void Add(SaveData record, string id, Vector3 at)
        => record.Data.Add(new BuildingPart.SaveSettings { m_Identifier = id, m_Name = id, m_Position = at, m_Scale = Vector3.One });
}
