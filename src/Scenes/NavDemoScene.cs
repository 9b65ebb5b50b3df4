/*
 * Builds a walled room for a navigation test and runs a timed scenario in it that reports through
 * the engine log. Build lays out walls, ramp, door, surface and agents, then hands them to a
 * NavDemo component, whose fields must all be set before its Start runs. Start bakes the mesh,
 * sends the agents off and logs the doorway path while the door is shut. Update then opens the
 * door and drops the box by the clock, the surface's meshChanged event triggers the second path
 * report, and LateUpdate watches for arrivals.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.Navigation;

namespace Quabo.Scenes;

/// <summary>
/// Navigation in the lit room: four agents walk to targets around walls and up a low ramp, two of them head on through
/// each other's way; a carving door stands in a doorway until 4 s; a box is dropped on the back corridor at 6 s and the
/// mesh around it rebuilt. F4 shows the mesh.
/// </summary>
public static class NavDemoScene
{
    public static readonly SceneDefinition Definition = new("nav-demo", Build);

    /// <summary>Through the doorway: the path the demo reports on before and after the door opens.</summary>
    static readonly Vector3 DoorwayFrom = new(2f, 0f, -1f), DoorwayTo = new(2f, 0f, 4.5f);

    public static void Build(Scene scene)
    {
        var camera = LabScene.BuildShell(new Vector3(0f, 15f, -10.5f), new Vector3(0f, 0f, 0.5f));
        camera.gameObject.AddComponent<NavMeshDebugView>();

        var level = new GameObject("Level");
        var wallColor = new Color(0.8f, 0.78f, 0.72f);
        // The two dividers leave a gap from x = 1 to x = 3: the west one ends at -2.925 + 3.925 =
        // 1 and the east one starts at 4.925 - 1.925 = 3. The door below fills exactly this gap,
        // so move or resize the three together.
        Solid(level, "Divider West", new Vector3(-2.925f, 1.25f, 2f), new Vector3(7.85f, 2.5f, 0.3f), Quaternion.Identity, wallColor);
        Solid(level, "Divider East", new Vector3(4.925f, 1.25f, 2f), new Vector3(3.85f, 2.5f, 0.3f), Quaternion.Identity, wallColor);
        // Stands across the straight line from Agent3 to the platform, covering z from -6.5 to
        // -2.5, so that agent has to go round it.
        Solid(level, "Short Wall", new Vector3(0.5f, 1.25f, -4.5f), new Vector3(0.3f, 2.5f, 4f), Quaternion.Identity, wallColor);

        // A platform 0.5 m up, reached by a ramp of about 14 degrees that rises towards -x.
        var rampColor = new Color(0.55f, 0.7f, 0.5f);
        Solid(level, "Platform", new Vector3(-5.5f, 0.25f, -5f), new Vector3(2f, 0.5f, 3f), Quaternion.Identity, rampColor);
        // Rise 0.5 over a run of 2, from the floor at x = -2.5 up to the platform's edge at x =
        // -4.5.
        float angle = MathF.Atan2(0.5f, 2f);
        var normal = new Vector3(MathF.Sin(angle), MathF.Cos(angle), 0f);
        // The slab is 0.2 thick, so its centre is pushed 0.1 back along the normal, which leaves
        // the top face passing through the midpoint (-3.5, 0.25). The slope's length is sqrt(2² +
        // 0.5²) = sqrt(4.25), and the extra 0.1 runs 0.05 past each end so that no gap opens at
        // the floor or the platform.
        Solid(level, "Ramp", new Vector3(-3.5f, 0.25f, -5f) - normal * 0.1f, new Vector3(MathF.Sqrt(4.25f) + 0.1f, 0.2f, 3f),
            Quaternion.CreateFromAxisAngle(Vector3.UnitZ, -angle), rampColor);

        var door = Primitives.Create(PrimitiveType.Cube, new Color(0.55f, 0.35f, 0.2f), "Door");
        door.transform.SetParent(level.transform, false);
        door.transform.localPosition = new Vector3(2f, 1.1f, 2f);
        door.transform.localScale = new Vector3(2f, 2.2f, 0.3f);
        var obstacle = door.AddComponent<NavMeshObstacle>();
        obstacle.shape = NavMeshObstacleShape.Box;
        // With carving on, the door cuts its shape out of the mesh, and switching the door off
        // gives the doorway back.
        obstacle.carving = true;

        var surface = new GameObject("NavSurface").AddComponent<NavMeshSurface>();

        var agents = new GameObject("Agents");
        var demo = new GameObject("Nav Demo").AddComponent<NavDemo>();
        demo.surface = surface;
        demo.door = door;
        demo.agents = new[]
        {
            Agent(agents, "Agent1", new Vector3(-1.5f, 0f, 0f), new Color(0.9f, 0.25f, 0.2f)),
            Agent(agents, "Agent2", new Vector3(5.5f, 0f, 0f), new Color(0.2f, 0.4f, 0.95f)),
            Agent(agents, "Agent3", new Vector3(4f, 0f, -5f), new Color(0.95f, 0.75f, 0.2f)),
            Agent(agents, "Agent4", new Vector3(-5f, 0f, 1f), new Color(0.6f, 0.3f, 0.8f)),
        };
        // Matched to the agents by index, so both arrays need the same length and order. The first
        // two swap places along z = 0, the third ends on the platform's top at y = 0.5, and the
        // fourth lies behind the dividers, beyond the door.
        demo.targets = new[]
        {
            new Vector3(5.5f, 0f, 0f),
            new Vector3(-1.5f, 0f, 0f),
            new Vector3(-5.5f, 0.5f, -5f),
            new Vector3(2f, 0f, 5f),
        };
    }

    static void Solid(GameObject parent, string name, Vector3 position, Vector3 size, Quaternion rotation, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localRotation = rotation;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
    }

    static NavMeshAgent Agent(GameObject parent, string name, Vector3 position, Color color)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        var body = Primitives.Create(PrimitiveType.Capsule, color, "Body");
        body.transform.SetParent(go.transform, false);
        // The capsule is 2 units high before scaling, so 0.9 makes it 1.8 tall, and raising it by
        // 0.9 puts its foot at the agent's origin on the floor.
        body.transform.localPosition = new Vector3(0f, 0.9f, 0f);
        body.transform.localScale = new Vector3(0.6f, 0.9f, 0.6f);
        var agent = go.AddComponent<NavMeshAgent>();
        // Also the radius within which LateUpdate counts the agent as arrived.
        agent.stoppingDistance = 0.25f;
        return agent;
    }

    /// <summary>Runs the demo's timeline and writes the lines a check reads.</summary>
    sealed class NavDemo : Behaviour
    {
        public NavMeshSurface? surface;
        public GameObject? door;
        public NavMeshAgent[] agents = Array.Empty<NavMeshAgent>();
        public Vector3[] targets = Array.Empty<Vector3>();

        const float DoorOpensAt = 4f, BoxDropsAt = 6f;
        readonly NavMeshPath doorwayPath = new();
        bool[] arrived = Array.Empty<bool>();
        bool doorOpened, doorReported, boxDropped, approachReported;
        /// <summary>
        /// Smallest distance seen between the first two agents; it starts at the maximum so that
        /// the first sample replaces it.
        /// </summary>
        float closest = float.MaxValue;

        protected override void Start()
        {
            surface!.BuildNavMesh();
            arrived = new bool[agents.Length];
            for (int i = 0; i < agents.Length; i++) agents[i].SetDestination(targets[i]);
            NavMesh.CalculatePath(DoorwayFrom, DoorwayTo, NavMesh.AllAreas, doorwayPath);
            EngineLog.Log("nav-demo: door closed, path " + doorwayPath.status);
            // Subscribed only after the first build and report; later changes are filtered by the
            // flags in OnMeshChanged.
            surface.meshChanged += OnMeshChanged;
        }

        protected override void OnDestroy()
        {
            if (surface) surface!.meshChanged -= OnMeshChanged;
        }

        void OnMeshChanged(NavMeshSurface s)
        {
            // Only the first change after the door opens is reported; the rebuild for the dropped
            // box would otherwise log the line again.
            if (!doorOpened || doorReported) return;
            doorReported = true;
            NavMesh.CalculatePath(DoorwayFrom, DoorwayTo, NavMesh.AllAreas, doorwayPath);
            EngineLog.Log("nav-demo: door open, path " + doorwayPath.status);
        }

        protected override void Update()
        {
            if (!doorOpened && Time.time >= DoorOpensAt)
            {
                // Set before the door goes, so that a mesh change raised during the switch already
                // passes the check in OnMeshChanged.
                doorOpened = true;
                door!.SetActive(false);
            }
            if (!boxDropped && Time.time >= BoxDropsAt)
            {
                boxDropped = true;
                var size = new Vector3(1f, 1f, 1f);
                var position = new Vector3(-3f, 0.5f, 4.5f);
                var box = Primitives.Create(PrimitiveType.Cube, new Color(0.85f, 0.5f, 0.2f), "Dropped");
                box.transform.position = position;
                box.AddComponent<BoxCollider>();
                // The box must exist with its collider before this call. The bounds match the unit
                // cube, x from -3.5 to -2.5 and z from 4 to 5, so only the mesh around it is
                // redone.
                surface!.UpdateNavMesh(new Bounds(position, size));
            }
        }

        protected override void LateUpdate()
        {
            if (agents.Length < 2) return;
            // Sampling goes on until both have arrived, and it runs ahead of the arrival checks so
            // that the last frame counts too.
            if (!(arrived[0] && arrived[1]))
                closest = MathF.Min(closest, Vector3.Distance(agents[0].nextPosition, agents[1].nextPosition));
            for (int i = 0; i < agents.Length; i++)
            {
                if (arrived[i] || agents[i].pathPending) continue;
                // The distance is measured in all three axes, so a target's height must match the
                // surface it lies on.
                if (Vector3.Distance(agents[i].nextPosition, targets[i]) > agents[i].stoppingDistance) continue;
                // Latched, so each agent is logged once even if it is pushed away afterwards.
                arrived[i] = true;
                EngineLog.Log("nav-demo: " + agents[i].name + " arrived");
            }
            if (!approachReported && arrived[0] && arrived[1])
            {
                approachReported = true;
                EngineLog.Log("nav-demo: closest approach " + closest.ToString("0.00", CultureInfo.InvariantCulture));
            }
        }
    }
}
