using System.Numerics;
using Engine;

namespace Game.Tests.teammates.movement;

/// <summary>A chill manager with two areas, chill points with their walk and pose points, a player and stub teammates.</summary>
public sealed class ChillRig
{
    public const string ChillCommand = "ChillTest", OtherCommand = "OtherTest";

    public readonly ChillZonesManager manager;
    public readonly TeammateController roster;
    public readonly Transform player;
    public readonly Area a = new() { center = new Vector3(0f, 1f, 0f), size = new Vector3(4f, 2f, 4f) };
    public readonly Area b = new() { center = new Vector3(10f, 1f, 0f), size = new Vector3(4f, 2f, 4f) };
    public readonly List<Teammate> teammates = new();

    public ChillRig()
    {
        var commands = CommandsManager.Instance!;
        commands.commands.Add(new Command { commandID = ChillCommand, actionLoc = "ui/assistant_state_go_to_chill" });
        commands.commands.Add(new Command { commandID = OtherCommand });
        player = new GameObject("Player").transform;
        player.position = new Vector3(0f, 0f, -20f);
        roster = new GameObject("Roster").AddComponent<TeammateController>();
        manager = new GameObject("ChillZonesManager").AddComponent<ChillZonesManager>();
        manager.teammateController = roster;
        manager.playerTransform = player;
        manager.areas = new[] { a, b };
        // Tests drive the step themselves.
        manager.enabled = false;
    }

    public ChillPoint Point(string name, Vector3 at, ChillPointData? data = null)
    {
        var go = new GameObject(name);
        data ??= go.AddComponent<ChillPointData>();
        var walk = new GameObject("Point").transform;
        walk.SetParent(go.transform, false);
        walk.position = at;
        var pose = new GameObject("PosePoint").transform;
        pose.SetParent(go.transform, false);
        pose.position = at + new Vector3(0f, 0f, 0.5f);
        data.point = walk;
        data.posePoint = pose;
        var point = go.AddComponent<ChillPoint>();
        point.devConsoleName = name;
        point.command = ChillCommand;
        point.data = data;
        manager.chillPoints.Add(point);
        return point;
    }

    /// <summary>Idle teammates in the roster's list, each with an idle behaviour and one that serves the chill command.</summary>
    public Teammate[] Teammates(int count)
    {
        var made = new Teammate[count];
        for (int i = 0; i < count; i++)
        {
            var (teammate, behaviours) = StubTeammate.Build("T" + (teammates.Count + 1), ("Idle", 0, 0, ""), ("Chill", 0, 10, ChillCommand), ("Other", 0, 10, OtherCommand));
            behaviours[0].valid = true;
            roster.Teammates.Add(teammate);
            teammates.Add(teammate);
            made[i] = teammate;
        }
        return made;
    }

    /// <summary>The chill point a teammate was sent to, or none.</summary>
    public static ChillPointData? SentTo(Teammate teammate)
        => teammate.currentCommandID == ChillCommand ? teammate.currentCommand!.GetData<ChillPointData>() : null;

    public static void Busy(Teammate teammate) => CommandsManager.Instance!.ExecuteCommand(OtherCommand, teammate, null, null);

    /// <summary>Runs the manager's step in quarter seconds with the player standing at <paramref name="at"/>.</summary>
    public void Stay(Vector3 at, float seconds)
    {
        player.position = at;
        for (float t = 0f; t < seconds; t += 0.25f) manager.Step(0.25f);
    }
}
