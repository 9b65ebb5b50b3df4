using Engine;
using Hollin;
using Keldra.Core;

/// <summary>
/// Sends idle teammates to chill points: one that has wandered idle long enough goes to a random free point or the free
/// point nearest to the player, and when the player has spent a while in a chill area two or three idle teammates go to
/// that area's free points.
/// </summary>
public sealed class ChillZonesManager : AbstractSingleton<ChillZonesManager>
{
    public TeammateController? teammateController;
    public List<ChillPoint> chillPoints = new();
    public Transform? playerTransform;
    public Area[] areas = { new(), new(), new() };
    public float lowWanderingTime = 20f;
    public float hightWanderingTime = 40f;
    public float randomZoneChance = 30f;

    // The roster's own list, so the area picks see teammates that joined after initialisation.
    List<Teammate>? teammates;
    AreaChecker[] areaCheckers = Array.Empty<AreaChecker>();
    readonly Dictionary<Area, List<ChillPoint>> areasChillPoints = new();
    readonly SerializableDictionary<Teammate, bool> busyTeammates = new();
    readonly List<TeammateWandering> teammatesWanderings = new();
    readonly Dictionary<Teammate, ChillPoint> prevPoints = new();
    public float AreaCheckTime = 5f;
    bool isInitialized;
    // Set by the first Init, the scene start-up's. A load can end before it (the first scene's, inside the save
    // system's own start-up); the manager then waits for its turn after the daily tasks.
    bool startedUp;
    Area? prevPlayerArea;

    readonly List<ChillPoint> candidates = new();
    SaveController? saves;

    public bool IsInitialized => isInitialized;
    public IReadOnlyList<TeammateWandering> TeammatesWanderings => teammatesWanderings;
    public IReadOnlyList<AreaChecker> AreaCheckers => areaCheckers;

    /// <summary>The points inside the area, in list order; empty for an area the manager doesn't know.</summary>
    public IReadOnlyList<ChillPoint> ChillPointsIn(Area area) => areasChillPoints.TryGetValue(area, out var list) ? list : Array.Empty<ChillPoint>();

    /// <summary>The point a teammate was last sent to by a random choice.</summary>
    public ChillPoint? PrevPoint(Teammate teammate) => prevPoints.TryGetValue(teammate, out var point) ? point : null;

    protected override void Start()
    {
        // Found, not made: a scene without saves keeps the bootstrap's one initialisation.
        saves = FindFirstObjectByType<SaveController>();
        if (saves == null) return;
        saves.OnEndingLoadingEvent.AddListener(OnLoadEnded);
        saves.OnStartLoadingEvent.AddListener(DeactivateInit);
    }

    protected override void OnDestroy() => Unsubscribe();

    // The save controller goes with the scene; nothing to undo.
    void Unsubscribe() { }

    void OnLoadEnded()
    {
        if (startedUp) Init();
    }

    /// <summary>Called once by the scene start-up and again at the end of every load; does nothing while initialised.</summary>
    public void Init()
    {
        if (isInitialized) return;
        startedUp = true;
        if (teammateController == null) teammateController = TeammateController.Instance;
        teammates = teammateController != null ? teammateController.Teammates : new List<Teammate>();
        DropUnusablePoints();

        areaCheckers = new AreaChecker[areas.Length];
        for (int i = 0; i < areas.Length; i++) areaCheckers[i] = new AreaChecker(areas[i], playerTransform, AreaCheckTime);

        areasChillPoints.Clear();
        foreach (var area in areas)
        {
            if (area == null || areasChillPoints.ContainsKey(area)) continue;
            var inside = new List<ChillPoint>();
            foreach (var point in chillPoints)
                if (area.IsInside(point.data!.point!.position)) inside.Add(point);
            areasChillPoints[area] = inside;
        }

        busyTeammates.Clear();
        foreach (var teammate in teammates)
            if (teammate != null && !busyTeammates.ContainsKey(teammate)) busyTeammates[teammate] = false;

        teammatesWanderings.Clear();
        foreach (var teammate in teammates)
        {
            var wandering = new TeammateWandering(teammate, lowWanderingTime, hightWanderingTime);
            wandering.wanderingTime = RandomSource.Range(lowWanderingTime, hightWanderingTime);
            teammatesWanderings.Add(wandering);
        }

        foreach (var checker in areaCheckers) checker.OnPlayerStayInArea += OnPlayerStayInArea;
        foreach (var wandering in teammatesWanderings) wandering.OnWanderingTimeExceeded += OnWanderingTimeExceeded;
        isInitialized = true;
        EngineLog.Log("ChillZonesManager initialised", this);
    }

    // A point the teammate could neither walk to nor be posed at would only freeze its visit.
    void DropUnusablePoints()
    {
        for (int i = chillPoints.Count - 1; i >= 0; i--)
        {
            var point = chillPoints[i];
            if (point != null && point.data != null && point.data.point != null && point.data.posePoint != null) continue;
            string name = point != null ? point.gameObject.name : "(missing)";
            string what = point == null ? "is missing" : point.data == null ? "has no data" : point.data.point == null ? "has no point" : "has no pose point";
            EngineLog.LogWarning($"[Chill] Chill point '{name}' {what} and is left out", this);
            chillPoints.RemoveAt(i);
        }
    }

    /// <summary>At the start of every load: the per-frame step rests until the load ends.</summary>
    public void DeactivateInit() => isInitialized = false;

    protected override void Update() => Step(Time.deltaTime);

    /// <summary>One frame of the area checks and idle timers.</summary>
    public void Step(float deltaTime)
    {
        if (!isInitialized) return;
        for (int i = 0; i < areaCheckers.Length; i++) areaCheckers[i].Process(deltaTime);
        for (int i = 0; i < teammatesWanderings.Count; i++) teammatesWanderings[i].Process(deltaTime);
    }

    void OnPlayerStayInArea(Area area)
    {
        if (ReferenceEquals(area, prevPlayerArea)) return;
        prevPlayerArea = area;
        int count = RandomSource.Range(2, 4);
        for (int i = 0; i < count; i++) UseRandomChillPoint(area);
    }

    void UseRandomChillPoint(Area area)
    {
        if (teammates == null) return;
        var teammate = GetRandomTeammate(teammates);
        if (teammate == null) return;
        if (!areasChillPoints.TryGetValue(area, out var inside)) return;
        var point = GetRandomChillPoint(inside, PrevPoint(teammate));
        if (point == null) return;
        prevPoints[teammate] = point;
        point.Use(teammate);
    }

    void OnWanderingTimeExceeded(Teammate teammate) => SendIdleTeammate(teammate, RandomSource.Range(0f, 100f));

    /// <summary>The idle-time choice with its roll drawn: at or under the chance a random point, above it the nearest.</summary>
    internal void SendIdleTeammate(Teammate teammate, float roll)
    {
        if (teammate == null || !teammate.IsInitialized || IsTeammateBusy(teammate)) return;
        if (roll <= randomZoneChance) UseRandomChillPoint(teammate);
        else UseNearestToPlayerZone(teammate);
    }

    void UseRandomChillPoint(Teammate teammate)
    {
        var point = GetRandomChillPoint(chillPoints, PrevPoint(teammate));
        if (point == null) return;
        prevPoints[teammate] = point;
        point.Use(teammate);
    }

    // The nearest choice leaves the last random point alone on purpose.
    void UseNearestToPlayerZone(Teammate teammate)
    {
        var point = GetClosestChillPoint(chillPoints);
        if (point != null) point.Use(teammate);
    }

    /// <summary>False for a missing teammate; otherwise busy by its flag, when not idle, or while it uses an item.</summary>
    public bool IsTeammateBusy(Teammate? teammate)
    {
        if (teammate == null) return false;
        if (!teammate.IsInitialized) teammate.Init();
        return (busyTeammates.TryGetValue(teammate, out bool busy) && busy) || !teammate.IsWandering || teammate.IsUsingItem;
    }

    // Destroyed roster entries stay in the roster's list; they are never picked.
    internal Teammate? GetRandomTeammate(List<Teammate> from)
    {
        int count = 0;
        foreach (var teammate in from)
            if (teammate != null && !IsTeammateBusy(teammate)) count++;
        if (count == 0) return null;
        int k = RandomSource.Range(0, count);
        foreach (var teammate in from)
        {
            if (teammate == null || IsTeammateBusy(teammate)) continue;
            if (k-- == 0) return teammate;
        }
        return null;
    }

    internal ChillPoint? GetRandomChillPoint(IReadOnlyList<ChillPoint> from, ChillPoint? prevPoint)
    {
        candidates.Clear();
        for (int i = 0; i < from.Count; i++)
        {
            var point = from[i];
            if (point == null || point.data == null || point.data.isBusy || ReferenceEquals(point, prevPoint)) continue;
            candidates.Add(point);
        }
        if (candidates.Count == 0) return null;
        var chosen = candidates[RandomSource.Range(0, candidates.Count)];
        candidates.Clear();
        return chosen;
    }

    internal ChillPoint? GetClosestChillPoint(IReadOnlyList<ChillPoint> from)
    {
        if (playerTransform == null) return null;
        var player = playerTransform.position;
        ChillPoint? best = null;
        float bestDistance = float.MaxValue;
        for (int i = 0; i < from.Count; i++)
        {
            var point = from[i];
            if (point == null || point.data == null || point.data.isBusy || point.data.point == null) continue;
            var at = point.data.point.position;
            float dx = at.X - player.X, dz = at.Z - player.Z;
            float distance = dx * dx + dz * dz;
            if (distance < bestDistance)
            {
                bestDistance = distance;
                best = point;
            }
        }
        return best;
    }

    /// <summary>Every chill point's name for the developer page, in list order.</summary>
    public List<string> GetAllChillZones()
    {
        var names = new List<string>(chillPoints.Count);
        foreach (var point in chillPoints) names.Add(point.devConsoleName);
        return names;
    }

    /// <summary>Sends the teammate to the point at the index, busy or not; the behaviour gives up on a busy one.</summary>
    public void SetChillCommand(int index, ICommandExecuter commandExecuter)
    {
        if (chillPoints == null)
        {
            MyDebug.LogError("chillPoints is null.");
            return;
        }
        if (index < 0 || index >= chillPoints.Count)
        {
            MyDebug.LogError(string.Format("Index {0} is out of bounds.", index));
            return;
        }
        var point = chillPoints[index];
        if (point != null) point.Use(commandExecuter);
    }
}
