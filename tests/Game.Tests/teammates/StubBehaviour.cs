using System.Collections;
using Engine;

namespace Game.Tests.teammates;

/// <summary>A behaviour whose validity and job a test sets, and which records what it was asked and told.</summary>
public sealed class StubBehaviour : TeammateBehaviour
{
    /// <summary>Forced validity; none keeps the base rule (valid while the current command is this one's).</summary>
    public bool? valid;
    /// <summary>Set to end the job on its own at its next step.</summary>
    public bool finish;
    public int asked, starts;
    public readonly List<bool> stops = new();
    /// <summary>The current command each start saw.</summary>
    public readonly List<Command?> startedWith = new();
    /// <summary>Shared journal of starts across behaviours, in order.</summary>
    public List<string>? journal;

    public override bool IsValid()
    {
        asked++;
        return valid ?? base.IsValid();
    }

    protected override void OnStart()
    {
        starts++;
        startedWith.Add(context?.currCommand);
        journal?.Add(name);
    }

    protected override void OnStop(bool interrupted) => stops.Add(interrupted);

    protected override IEnumerator BehaviourJob()
    {
        while (!finish) yield return null;
        finish = false;
        Done(false, true);
    }
}

/// <summary>A teammate built from stub behaviours.</summary>
public static class StubTeammate
{
    /// <summary>Each entry is (name, layer, priority, command id); the behaviours are added before the teammate so it lists them in this order.</summary>
    public static (Teammate teammate, StubBehaviour[] behaviours) Build(string id, params (string name, int layer, int priority, string command)[] specs)
    {
        var go = new GameObject("Teammate_" + id);
        var list = new List<StubBehaviour>();
        foreach (var (name, layer, priority, command) in specs)
        {
            var child = new GameObject(name);
            child.transform.SetParent(go.transform, false);
            var b = child.AddComponent<StubBehaviour>();
            b.layer = layer;
            b._priority = priority;
            b.commandID = command;
            list.Add(b);
        }
        go.AddComponent<NPCDeviceInteraction>();
        go.AddComponent<MoveToPoint>();
        var teammate = go.AddComponent<Teammate>();
        teammate.teamateID = id;
        return (teammate, list.ToArray());
    }
}
