using System.Numerics;
using Engine;
using Engine.Navigation;
using Keldra.Core;
using static Trellmark.Features.Runtime.Buildings.Manager.Saver.BuildingSaver;

/// <summary>
/// The roster of teammates: the templates of every teammate that can exist, which of them are available (from the
/// start, or opened later and remembered in the preferences), the teammates spawned in the scene, and the player's
/// spawn point. It spawns, opens, restores with their recorded activity, resets and clears teammates.
/// </summary>
public class TeammateController : AbstractSingleton<TeammateController>
{
    public const string OpenedCountKey = "NumOpenedTeammates";
    public const string OpenedIdKey = "OpenedTeammateID";
    public const string MoveMarkerName = "NewPointToMove";
    /// <summary>Spawned teammates are named so: "Teammate_" + the id.</summary>
    public const string ObjectPrefix = "Teammate_";

    public CommandsManager? commandsManager;
    public List<Transform> teammatesSpawnPoints = new();
    /// <summary>The character templates, one per teammate, in roster order; each holds a <see cref="Teammate"/> on itself or a child.</summary>
    public List<Transform> teammates = new();
    public List<Transform> availableAtStart = new();
    public Transform? player;
    [NonSerializedField] public List<Teammate> Teammates = new();
    [NonSerializedField] public List<string> Names = new();
    public Vector3 playerSpawnPoint = new(0f, 0f, -10f);
    /// <summary>The level's extent; a teammate recorded outside it comes back at a spawn point. None: anywhere goes.</summary>
    public Bounds? levelBounds;
    /// <summary>The teammate being restored; none between restores.</summary>
    [NonSerializedField] public Teammate? CurrentTeammate;
    /// <summary>Ids of the templates available without being opened, fixed at initialisation.</summary>
    [NonSerializedField] public List<string> availbleTeammates = new();
    [NonSerializedField] public List<string> openedTeammates = new();
    [NonSerializedField] public Dictionary<string, Transform> idToPrefabMap = new();

    // The template instance of each spawned teammate, parallel to Teammates, and the command markers the restores made.
    readonly List<GameObject> instances = new();
    readonly List<GameObject> markers = new();

    public List<Transform> TeammatesSpawnPoints => teammatesSpawnPoints;

    /// <summary>Whether a position is a finite one within <see cref="levelBounds"/> (when set).</summary>
    public bool IsInLevel(Vector3 position)
    {
        if (!float.IsFinite(position.X) || !float.IsFinite(position.Y) || !float.IsFinite(position.Z)) return false;
        return levelBounds is not { } bounds || bounds.Contains(position);
    }

    /// <summary>Maps the templates by id and reads the opened ids; the templates must be set before the first lookup.</summary>
    protected override void Initialize()
    {
        base.Initialize();
        foreach (var template in teammates)
            if (IdOf(template) is { } id) idToPrefabMap.Add(id, template!);
        foreach (var template in availableAtStart)
            if (IdOf(template) is { } id) availbleTeammates.Add(id);
        // The stored count is outside input: only the ids actually stored are read, up to the first one missing.
        int count = Prefs.GetInt(OpenedCountKey, 0);
        HashSet<string>? reported = null;
        for (int i = 0; i < count; i++)
        {
            var key = OpenedIdKey + i.ToString(System.Globalization.CultureInfo.InvariantCulture);
            if (!Prefs.HasKey(key)) break;
            var id = Prefs.GetString(key, "");
            // Kept as stored, so a later save writes it back; spawning never finds a template for it.
            if ((string.IsNullOrEmpty(id) || !idToPrefabMap.ContainsKey(id)) && (reported ??= new()).Add(id))
                EngineLog.LogError("[Teammates] Opened teammate " + i + " '" + id + "' has no template and is skipped", this);
            openedTeammates.Add(id);
        }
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
        return availbleTeammates.Contains(id) || openedTeammates.Contains(id);
    }

    /// <summary>Opens a teammate and spawns it at the spawn point of its opening order (the last point takes all later ones).</summary>
    public void OpenTeammate(string id, bool save)
    {
        if (openedTeammates.Contains(id)) return;
        if (!idToPrefabMap.TryGetValue(id, out var template))
        {
            EngineLog.LogError("[Teammates] Нет префаба напарника с id " + id, this);
            return;
        }
        if (teammatesSpawnPoints.Count == 0)
        {
            EngineLog.LogError("[Teammates] Не заданы точки спавна напарников, " + id + " не открыт", this);
            return;
        }
        var point = teammatesSpawnPoints[Math.Min(openedTeammates.Count, teammatesSpawnPoints.Count - 1)];
        if (point == null)
        {
            EngineLog.LogError("[Teammates] Точка спавна пустая, " + id + " не открыт", this);
            return;
        }
        openedTeammates.Add(id);
        if (save)
        {
            Prefs.SetInt(OpenedCountKey, openedTeammates.Count);
            for (int i = 0; i < openedTeammates.Count; i++)
                Prefs.SetString(OpenedIdKey + i.ToString(System.Globalization.CultureInfo.InvariantCulture), openedTeammates[i]);
        }
        int index = teammatesSpawnPoints.IndexOf(point);
        SpawnTeammate(template, FreeSpawnPosition(teammatesSpawnPoints, index, new bool[teammatesSpawnPoints.Count]), point.eulerAngles, out _);
    }

    /// <summary>Opens, without saving, the first template in roster order that is not available.</summary>
    public void Test()
    {
        foreach (var template in teammates)
            if (IdOf(template) is { } id && !IsTeammateAvailable(id))
            {
                OpenTeammate(id, false);
                return;
            }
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

    public bool GetTeammateByName(string name, out Teammate? teammate)
    {
        teammate = GetTeammateByName(name);
        return teammate != null;
    }

    /// <summary>The spawned teammate at an index; false (and a log line when out of range) otherwise.</summary>
    public bool IsValidId(int index, out Teammate? teammate)
    {
        teammate = null;
        if (index < 0 || index >= Teammates.Count)
        {
            EngineLog.LogError(string.Format(System.Globalization.CultureInfo.InvariantCulture, "Index {0} is out of bounds.", index), this);
            return false;
        }
        if (!EngineObject.IsAlive(Teammates[index])) return false;
        teammate = Teammates[index];
        return true;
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
        if (teammate != null) instance.name = ObjectPrefix + teammate.teamateID;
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

    /// <summary>
    /// Spawns every available teammate not present yet: template i at shuffled spawn point i, turned to zero. A point
    /// with a placed part over it is passed over for the next free one, so no part is knocked loose by a spawn.
    /// </summary>
    public void SpawnTeammatesDefault()
    {
        var points = new List<Transform>(teammatesSpawnPoints);
        Utils.Shuffle(points);
        var taken = new bool[points.Count];
        for (int i = 0; i < teammates.Count; i++)
        {
            var id = IdOf(teammates[i]);
            if (id == null || !IsTeammateAvailable(id) || Names.Contains(id)) continue;
            if (i >= points.Count || points[i] == null)
            {
                EngineLog.LogError("[Teammates] No spawn point for " + id, this);
                continue;
            }
            SpawnTeammate(teammates[i], FreeSpawnPosition(points, i, taken), Vector3.Zero, out _);
        }
    }

    // Room for a standing teammate above a point, lifted off the floor it stands on.
    static readonly Vector3 BodyHalfExtents = new(0.4f, 0.9f, 0.4f);
    const float BodyLift = 0.05f;
    /// <summary>How far from a covered spawn point the mesh is searched for a free place.</summary>
    public const float FreePlaceSearch = 10f;
    static readonly Collider[] s_BodyHits = new Collider[32];

    /// <summary>Whether a teammate standing at the position would stand in a placed building part.</summary>
    public static bool IsCoveredByPart(Vector3 position)
    {
        int n = Physics.OverlapBoxNonAlloc(position + new Vector3(0f, BodyLift + BodyHalfExtents.Y, 0f), BodyHalfExtents, s_BodyHits,
            Quaternion.Identity, Physics.AllLayers, QueryTriggerInteraction.Ignore);
        bool covered = false;
        for (int i = 0; i < n && !covered; i++)
        {
            var part = s_BodyHits[i].GetComponentInParent<BuildingPart>();
            covered = part != null && part.m_State == BuildingPart.StateType.PLACED;
        }
        Array.Clear(s_BodyHits, 0, n);
        return covered;
    }

    /// <summary>
    /// The first free point from index <paramref name="start"/> on (wrapping, none taken twice); when every point is
    /// covered, the free place of the mesh nearest to the start point; as a last resort the start point itself.
    /// </summary>
    Vector3 FreeSpawnPosition(IReadOnlyList<Transform> points, int start, bool[] taken)
    {
        for (int k = 0; k < points.Count; k++)
        {
            int j = (start + k) % points.Count;
            if (taken[j] || points[j] == null || IsCoveredByPart(points[j].position)) continue;
            taken[j] = true;
            return points[j].position;
        }
        var from = points[start].position;
        if (NearestFreeMeshPoint(from) is { } free) return free;
        EngineLog.LogWarning("[Teammates] Every spawn point and the mesh about " + from + " are covered by parts", this);
        return from;
    }

    /// <summary>The mesh point nearest to <paramref name="from"/>, within <see cref="FreePlaceSearch"/>, where no placed part stands.</summary>
    public static Vector3? NearestFreeMeshPoint(Vector3 from)
    {
        if (NavMesh.SamplePosition(from, out var hit, FreePlaceSearch, NavMesh.AllAreas) && !IsCoveredByPart(hit.position)) return hit.position;
        // Rings outwards; on each the free mesh point nearest to the start wins.
        const int directions = 16;
        const float step = 0.5f;
        for (float radius = step; radius <= FreePlaceSearch; radius += step)
        {
            Vector3? best = null;
            float bestDistance = float.PositiveInfinity;
            for (int d = 0; d < directions; d++)
            {
                float angle = d * (MathF.PI * 2f / directions);
                var probe = from + new Vector3(MathF.Cos(angle) * radius, 0f, MathF.Sin(angle) * radius);
                if (!NavMesh.SamplePosition(probe, out var near, step, NavMesh.AllAreas) || IsCoveredByPart(near.position)) continue;
                float distance = Vector3.Distance(from, near.position);
                if (distance >= bestDistance) continue;
                bestDistance = distance;
                best = near.position;
            }
            if (best != null) return best;
        }
        return null;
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
            var saved = state.patrolPoints ?? Array.Empty<CustomVector>();
            // A damaged record: the teammate comes back where it stood, without the patrol.
            if (saved.Length == 0)
            {
                Ensure(template, state.spawnPoint.ToVector3(), state.spawnRotation.ToVector3());
                EngineLog.LogError("Patrol without points for " + id, this);
                return;
            }
            var path = new List<Transform>();
            foreach (var point in saved) path.Add(Marker("PatrolPoint", point.ToVector3()));
            var teammate = Ensure(template, path[0].position, Vector3.Zero);
            EngineLog.Log(id + " is patrol", this);
            commands?.ExecuteCommand("Patrol", teammate, null, path, null);
        }
        else if (state.isSit)
        {
            bool spawn = RandomSpawnPoint(out var at, out var turn);
            var teammate = Ensure(template, spawn ? at : state.spawnPoint.ToVector3(), spawn ? turn : state.spawnRotation.ToVector3());
            var seat = FreeSeatFor(id, state.sitID);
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
        // A record is outside input: a teammate put back outside the level would fall for ever.
        if (!IsInLevel(position) && RandomSpawnPoint(out var at, out var turn))
        {
            EngineLog.LogWarning("[Teammates] " + (IdOf(template) ?? template.name) + " was recorded at " + position + ", outside the level; it comes back at a spawn point", this);
            (position, rotation) = (at, turn);
        }
        SpawnTeammate(template, position, rotation, out var teammate);
        CurrentTeammate = teammate ?? throw new InvalidOperationException("The template " + template.name + " holds no teammate");
        return teammate;
    }

    /// <summary>A uniformly random spawn point (passed over for the next free one when a part covers it); false without points.</summary>
    bool RandomSpawnPoint(out Vector3 position, out Vector3 rotation)
    {
        position = rotation = Vector3.Zero;
        if (teammatesSpawnPoints.Count == 0) return false;
        int index = RandomSource.Range(0, teammatesSpawnPoints.Count);
        var point = teammatesSpawnPoints[index];
        if (point == null) return false;
        position = FreeSpawnPosition(teammatesSpawnPoints, index, new bool[teammatesSpawnPoints.Count]);
        rotation = point.eulerAngles;
        return true;
    }

    // Without spawn points the recorded position is the only place there is.
    Vector3 RandomSpawnPosition(TeammateSpawnState state) => RandomSpawnPoint(out var position, out _) ? position : state.spawnPoint.ToVector3();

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

    // A recorded part carries the sitter's mark; the level's own furniture is found by the recorded seat id.
    static SitdownInterface? FreeSeatFor(string id, string? sitID)
    {
        var part = FirstMarkedPart(id, includeInactive: true, withSeat: true) ?? LevelFurniture.Find(sitID);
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
            var teammate = Teammates[i];
            var root = i < instances.Count ? instances[i] : null;
            if (EngineObject.IsAlive(teammate)) teammate.Destroy(false);
            if (root != null) Destroy(root);
            else if (teammate != null) Destroy(teammate.gameObject);
        }
        Teammates.Clear();
        Names.Clear();
        instances.Clear();
    }

    /// <summary>
    /// Puts every spawned teammate, its command dropped, back at its own spawn point (teammate i at point i), upright:
    /// the body is frozen, moved with its ragdoll and brought back to life standing, whatever state it was in.
    /// </summary>
    public void ResetAllTeammates()
    {
        for (int i = 0; i < Teammates.Count; i++)
        {
            var teammate = Teammates[i];
            if (!EngineObject.IsAlive(teammate)) continue;
            if (i >= teammatesSpawnPoints.Count || teammatesSpawnPoints[i] == null)
            {
                EngineLog.LogError("[Teammates] No spawn point " + i + " to reset " + teammate.teamateID + " to", this);
                continue;
            }
            var root = i < instances.Count && instances[i] != null ? instances[i] : teammate.transform.root.gameObject;
            ResetTeammate(teammate, root, teammatesSpawnPoints[i].position);
        }
    }

    static readonly List<Rigidbody> s_ResetBodies = new();

    static void ResetTeammate(Teammate teammate, GameObject root, Vector3 point)
    {
        teammate.Stop();
        teammate.DefaultBehaviour();
        // Every layer is freed, so the idle stroll starts over about the point instead of the place it was before.
        foreach (var behaviour in teammate.behaviours)
            if (behaviour != null) teammate.StartBehaviour(null, behaviour.layer, false);
        var movement = teammate.moveToPoint;
        if (movement != null) movement.SetActive(true);

        var character = teammate.character;
        if (character != null) character.SetSmoothPhysics(false);

        var ragdoll = teammate.ragdollPuppet;
        if (ragdoll != null)
        {
            ragdoll.enabled = false;
            ragdoll.Kill();
            foreach (var muscle in ragdoll.Muscles) muscle.Reset();
            if (ragdoll.targetAnimator is { } animator)
            {
                animator.Rebind();
                animator.Update(0f);
            }
        }

        s_ResetBodies.Clear();
        root.GetComponentsInChildren(true, s_ResetBodies);
        foreach (var body in s_ResetBodies)
        {
            body.isKinematic = true;
            body.velocity = Vector3.Zero;
            body.angularVelocity = Vector3.Zero;
        }

        // The limbs go first, where the model will stand once the teammate is moved: the model rides on the teammate.
        var model = ragdoll != null ? ragdoll.targetRoot : null;
        if (ragdoll != null && model != null && model.IsChildOf(teammate.transform) && model != teammate.transform)
        {
            var (localPosition, localRotation) = (model.localPosition, model.localRotation);
            ragdoll.Teleport(point + localPosition, localRotation);
            teammate.transform.SetPositionAndRotation(point, Quaternion.Identity);
            model.localPosition = localPosition;
            model.localRotation = localRotation;
        }
        else
        {
            teammate.transform.SetPositionAndRotation(point, Quaternion.Identity);
            ragdoll?.Teleport(point, Quaternion.Identity);
        }
        foreach (var body in s_ResetBodies) if (body != null) body.isKinematic = false;
        s_ResetBodies.Clear();

        if (ragdoll != null) ragdoll.Resurrect();
        if (character != null) character.SetSmoothPhysics(true);
        if (movement != null)
        {
            movement.SetActive(true);
            movement.SetTargetPoint(null, null);
        }
        if (ragdoll != null) ragdoll.enabled = true;
        Physics.SyncTransforms();
        ragdoll?.SampleTargetMappedState();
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
