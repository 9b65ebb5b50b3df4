using System.Numerics;
using Engine;
using Keldra.Core;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

/// <summary>
/// The roster of teammates: the templates of every teammate that can exist, which of them are available, the
/// teammates spawned in the scene, and the player's spawn point. Its least form spawns, restores with their
/// recorded activity and clears teammates for the scene saves; opening new teammates waits for the level rewards.
/// </summary>
public class TeammateController : AbstractSingleton<TeammateController>
{
    public const string OpenedCountKey = "NumOpenedTeammates";
    public const string OpenedIdKey = "OpenedTeammateID";
    public const string MoveMarkerName = "NewPointToMove";

    public CommandsManager? commandsManager;
    public List<Transform> teammatesSpawnPoints = new();
    /// <summary>The character templates, one per teammate, in roster order; each holds a <see cref="Teammate"/> on itself or a child.</summary>
    public List<Transform> teammates = new();
    public List<Transform> availableAtStart = new();
    public Transform? player;
    [NonSerializedField] public List<Teammate> Teammates = new();
    [NonSerializedField] public List<string> Names = new();
    public Vector3 playerSpawnPoint = new(0f, 0f, -10f);
    /// <summary>The teammate being restored; none between restores.</summary>
    [NonSerializedField] public Teammate? CurrentTeammate;
    [NonSerializedField] public List<string> openedTeammates = new();

    // The template instance of each spawned teammate, parallel to Teammates, and the command markers the restores made.
    readonly List<GameObject> instances = new();
    readonly List<GameObject> markers = new();

    public List<Transform> TeammatesSpawnPoints => teammatesSpawnPoints;

    /// <summary>Ids of the templates available without being opened. Read from the templates at each call: designers fill them after the roster wakes.</summary>
    public List<string> availbleTeammates
    {
        get
        {
            var ids = new List<string>();
            foreach (var template in availableAtStart) if (IdOf(template) is { } id) ids.Add(id);
            return ids;
        }
    }

    protected override void Initialize()
    {
        int count = Prefs.GetInt(OpenedCountKey, 0);
        for (int i = 0; i < count; i++) openedTeammates.Add(Prefs.GetString(OpenedIdKey + i.ToString(System.Globalization.CultureInfo.InvariantCulture), ""));
    }

    static string? IdOf(Transform? template)
    {
        if (template == null) return null;
        var teammate = template.GetComponentInChildren<Teammate>(true);
        return teammate != null ? teammate.teamateID : null;
    }

    public bool IsTeammateAvailable(string id)
    {
        if (string.IsNullOrEmpty(id)) return false;
        foreach (var template in availableAtStart)
            if (IdOf(template) == id) return true;
        return openedTeammates.Contains(id);
    }

    /// <summary>The first template whose teammate has the id; throws when there is none.</summary>
    public Transform GetTeammatePrefabByName(string name)
    {
        foreach (var template in teammates)
            if (IdOf(template) == name) return template!;
        throw new KeyNotFoundException("No teammate template with id " + name);
    }

    public List<Transform> GetTeammatesPrefabs() => new(teammates);

    public Teammate? GetTeammateByName(string name)
    {
        foreach (var teammate in Teammates)
            if (EngineObject.IsAlive(teammate) && teammate.teamateID == name) return teammate;
        return null;
    }

    /// <summary>Puts the player at the player spawn point.</summary>
    public void SpawnPlayer()
    {
        var target = player;
        if (target == null)
        {
            var hands = FindFirstObjectByType<PlayerDeviceInteraction>();
            target = hands != null ? hands.transform : null;
        }
        if (target != null) target.position = playerSpawnPoint;
    }

    /// <summary>Makes a teammate from its template at the pose (Euler angles in degrees) and adds it to the roster.</summary>
    public void SpawnTeammate(Transform template, Vector3 position, Vector3 rotation, out Teammate? teammate)
    {
        var instance = Instantiate(template, position, QuaternionUtil.Euler(rotation));
        teammate = instance.GetComponentInChildren<Teammate>(true);
        if (teammate == null)
        {
            EngineLog.LogError("[Teammates] The template " + template.name + " holds no teammate", this);
            Destroy(instance.gameObject);
            return;
        }
        Teammates.Add(teammate);
        Names.Add(teammate.teamateID);
        instances.Add(instance.gameObject);
        teammate.Init();
    }

    /// <summary>Spawns every available teammate not present yet: template i at shuffled spawn point i, turned to zero.</summary>
    public void SpawnTeammatesDefault()
    {
        var points = new List<Transform>(teammatesSpawnPoints);
        Utils.Shuffle(points);
        for (int i = 0; i < teammates.Count; i++)
        {
            var id = IdOf(teammates[i]);
            if (id == null || !IsTeammateAvailable(id) || Names.Contains(id)) continue;
            if (i >= points.Count || points[i] == null)
            {
                EngineLog.LogError("[Teammates] No spawn point for " + id, this);
                continue;
            }
            SpawnTeammate(teammates[i], points[i].position, Vector3.Zero, out _);
        }
    }

    /// <summary>
    /// Spawns a recorded teammate and gives it back what it was doing. The device and the seat are found through
    /// the parts' owner marks. Awaitable in form; it completes within the call, so restores run one at a time.
    /// </summary>
    public Task SpawnTeammateByActivity(Transform teammateTemplate, TeammateSpawnState newState)
    {
        try
        {
            Restore(teammateTemplate, newState);
            return Task.CompletedTask;
        }
        catch (Exception e)
        {
            return Task.FromException(e);
        }
        finally
        {
            CurrentTeammate = null;
        }
    }

    void Restore(Transform template, TeammateSpawnState state)
    {
        var id = IdOf(template) ?? "";
        var commands = commandsManager != null ? commandsManager : CommandsManager.Instance;
        if (state.isHasDevice)
        {
            var teammate = Ensure(template, state.isMoveToPoint ? state.spawnPoint.ToVector3() : RandomSpawnPosition(state), state.spawnRotation.ToVector3());
            EngineLog.Log(id + " is takeItem", this);
            var part = FirstMarkedPart(id, includeInactive: false, withSeat: false);
            var item = part != null ? part.GetComponentInChildren<Carriable>(true) : null;
            if (item != null && teammate.npcInteraction != null)
            {
                teammate.npcInteraction.SetItem(item);
                teammate.Context.itemInHands = true;
            }
        }
        if (state.isRun)
        {
            var teammate = Ensure(template, state.isMoveToPoint ? state.spawnPoint.ToVector3() : RandomSpawnPosition(state), state.spawnRotation.ToVector3());
            EngineLog.Log(id + " is run", this);
            commands?.ExecuteCommand("Run", teammate, null, null);
        }
        if (state.isPatrol)
        {
            var path = new List<Transform>();
            foreach (var point in state.patrolPoints ?? Array.Empty<CustomVector>()) path.Add(Marker("PatrolPoint", point.ToVector3()));
            var teammate = Ensure(template, path.Count > 0 ? path[0].position : state.spawnPoint.ToVector3(), Vector3.Zero);
            EngineLog.Log(id + " is patrol", this);
            commands?.ExecuteCommand("Patrol", teammate, null, path, null);
        }
        else if (state.isSit)
        {
            var spawn = RandomSpawnPoint();
            var teammate = Ensure(template, spawn != null ? spawn.position : state.spawnPoint.ToVector3(), spawn != null ? spawn.eulerAngles : state.spawnRotation.ToVector3());
            var seat = FreeSeatFor(id);
            var sitter = teammate.GetComponentInChildren<TB_SitDown>(true);
            // No part or no free seat left: the teammate stays spawned without sitting.
            if (seat != null && sitter != null && seat.SitDown(sitter)) commands?.ExecuteCommand("Use", teammate, seat, true, null);
        }
        else if (state.isMoveToPoint)
        {
            var marker = Marker(MoveMarkerName, state.movePoint.ToVector3());
            var teammate = Ensure(template, state.spawnPoint.ToVector3(), state.spawnRotation.ToVector3());
            commands?.ExecuteCommand("MoveToPoint", teammate, null, marker, null);
        }
    }

    // A teammate is spawned once per restore; later steps use that one.
    Teammate Ensure(Transform template, Vector3 position, Vector3 rotation)
    {
        if (CurrentTeammate != null) return CurrentTeammate;
        SpawnTeammate(template, position, rotation, out var teammate);
        CurrentTeammate = teammate ?? throw new InvalidOperationException("The template " + template.name + " holds no teammate");
        return teammate;
    }

    Transform? RandomSpawnPoint()
    {
        if (teammatesSpawnPoints.Count == 0) return null;
        return teammatesSpawnPoints[RandomSource.Range(0, teammatesSpawnPoints.Count)];
    }

    // Without spawn points the recorded position is the only place there is.
    Vector3 RandomSpawnPosition(TeammateSpawnState state) => RandomSpawnPoint() is { } point ? point.position : state.spawnPoint.ToVector3();

    Transform Marker(string name, Vector3 position)
    {
        var marker = new GameObject(name);
        marker.transform.position = position;
        markers.Add(marker);
        return marker.transform;
    }

    static BuildingPart? FirstMarkedPart(string id, bool includeInactive, bool withSeat)
    {
        foreach (var part in FindObjectsByType<BuildingPart>(includeInactive))
        {
            if (!part.Owner.Contains(id)) continue;
            if (withSeat && part.GetComponentInChildren<SitdownInterface>(true) == null) continue;
            return part;
        }
        return null;
    }

    static SitdownInterface? FreeSeatFor(string id)
    {
        var part = FirstMarkedPart(id, includeInactive: true, withSeat: true);
        if (part == null) return null;
        foreach (var seat in part.GetComponentsInChildren<SitdownInterface>(true))
            if (seat.canUseByAI && !seat.busy) return seat;
        return null;
    }

    /// <summary>Removes every spawned teammate with its template instance, and the markers their restores made.</summary>
    public void ClearAllTeammates()
    {
        foreach (var marker in markers) if (marker != null) Destroy(marker);
        markers.Clear();
        if (Teammates.Count == 0) return;
        for (int i = 0; i < Teammates.Count; i++)
        {
            var root = i < instances.Count ? instances[i] : null;
            if (root != null) Destroy(root);
            else if (Teammates[i] != null) Destroy(Teammates[i].gameObject);
        }
        Teammates.Clear();
        Names.Clear();
        instances.Clear();
    }

    /// <summary>Warps the teammate to the point, turned on the horizontal plane to face the player.</summary>
    public void PlaceTeammateToPoint(Teammate teammate, Transform point)
    {
        var rotation = point.rotation;
        var player = PlayerComponentHandler.Instance;
        if (player)
        {
            var look = player!.transform.position - point.position;
            look.Y = 0f;
            if (look.LengthSquared() > 1e-10f) rotation = QuaternionUtil.LookRotation(look);
        }
        teammate.Warp(point.position, rotation);
    }
}
