/*
 * Sets up a drivable car on a straight track along +z and reports how the run goes. Build creates
 * the light, camera, track, car, driver and HUD, then hands the references to DemoScript and
 * ChaseCamera, which do the work from there. DemoScript seats the driver in Start, checks
 * milestones in FixedUpdate and refreshes the speed in Update. In LateUpdate each WheelVisual
 * places its tyre before ChaseCamera moves. The public constants fix the track's layout for both
 * the geometry and the milestone checks, so change distances there.
 */
using System.Globalization;
using System.Numerics;
using Engine;
using Engine.UI;
using Engine.Vehicles;

namespace Quabo.Scenes;

/// <summary>
/// A small car with a driver on a test track: 20 m of flat, four low bumps, a ramp up onto a deck and a barrier at the
/// deck's end. The keys or the on-screen pedals drive it; a chase camera follows. The log says when the car is over the
/// bumps, on the ramp top, damaged (which part, how much) or flipped.
/// </summary>
public static class VehicleDemoScene
{
    public static readonly SceneDefinition Definition = new("vehicle-demo", Build);

    const string Prefix = "vehicle-demo: ";
    /// <summary>
    /// Distances run along z from the car's start at 0: bumps centred at 22, 24.5, 27 and 29.5, the
    /// ramp from 34 to 44 and the deck from 44 to 80.
    /// </summary>
    public const float TrackWidth = 6f, FlatLength = 20f, BumpHeight = 0.15f, BumpSpacing = 2.5f, RampStart = 34f, RampLength = 10f,
        DeckHeight = 1.5f, DeckLength = 36f;
    public const int BumpCount = 4;

    /// <summary>
    /// Centre of the last bump: 20 + 2 + 3 * 2.5 = 29.5. BuildTrack places the bumps with the same
    /// formula, so the two must change together.
    /// </summary>
    public static float LastBumpZ => FlatLength + 2f + (BumpCount - 1) * BumpSpacing;
    public static float DeckStart => RampStart + RampLength;
    public static float DeckEnd => DeckStart + DeckLength;

    static readonly Color Asphalt = new(0.27f, 0.28f, 0.3f), Grass = new(0.42f, 0.6f, 0.33f), Concrete = new(0.62f, 0.62f, 0.6f),
        Stripe = new(0.95f, 0.85f, 0.3f), Paint = new(0.86f, 0.2f, 0.16f), Glass = new(0.16f, 0.22f, 0.3f), Rubber = new(0.1f, 0.1f, 0.11f),
        Chrome = new(0.78f, 0.8f, 0.84f), Trim = new(0.2f, 0.2f, 0.22f), BumpPaint = new(0.95f, 0.55f, 0.12f);

    public static void Build(Scene scene)
    {
        RenderSettings.ambientLight = new Color(0.45f, 0.47f, 0.52f);
        var sun = new GameObject("Directional Light");
        sun.transform.rotation = QuaternionUtil.Euler(50f, -30f, 0f);
        var light = sun.AddComponent<Light>();
        light.color = new Color(1f, 0.96f, 0.88f);
        light.intensity = 0.9f;
        light.shadows = LightShadows.Soft;

        var cam = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
        // Matches the place ChaseCamera will want: 6.5 behind the car and 2.3 above its origin,
        // which BuildCar puts 0.58 above the ground. The camera therefore starts in position
        // instead of sliding into it.
        cam.transform.position = new Vector3(0f, 2.3f + 0.58f, -6.5f);
        cam.transform.LookAt(new Vector3(0f, 1.2f, 3f));
        var camera = cam.AddComponent<Camera>();
        camera.fieldOfView = 60f;
        camera.farClipPlane = 400f;
        camera.backgroundColor = new Color(0.5f, 0.68f, 0.88f);

        var deck = BuildTrack();
        var car = BuildCar(new Vector3(0f, 0f, 0f));

        var driver = new GameObject("Driver");
        // Stands beside the car, whose body reaches only to x -0.8, until DemoScript seats the
        // driver in Start.
        driver.transform.position = new Vector3(-2.5f, 1f, 0f);
        var capsule = driver.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.1f;
        driver.AddComponent<Rigidbody>().mass = 70f;
        var occupant = driver.AddComponent<VehicleOccupant>();

        new GameObject("EventSystem").AddComponent<EventSystem>();
        var canvasGo = new GameObject("Canvas");
        canvasGo.AddComponent<Canvas>();
        var scaler = canvasGo.AddComponent<CanvasScaler>();
        scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
        scaler.referenceResolution = new Vector2(1280, 720);
        scaler.matchWidthOrHeight = 0.5f;
        canvasGo.AddComponent<GraphicRaycaster>();
        var buttons = VehicleButtons.Create(canvasGo.transform);
        // BuildCar adds the VehicleInput, so the lookup cannot come back null. The buttons are
        // handed over here because they need the canvas, which is made after the car.
        car.GetComponent<VehicleInput>()!.buttons = buttons;
        var readout = HudText(canvasGo.transform, "Speed", new Vector2(24f, -20f), new Vector2(420f, 40f), 30);
        var keys = HudText(canvasGo.transform, "Keys", new Vector2(24f, -62f), new Vector2(900f, 28f), 18);
        keys.text = "W / Up gas   S / Down brake, hold to reverse   A D / Left Right steer   Space handbrake";

        // Has to sit on the car, since Start looks up the controller and the entry on its own
        // object. The references set below must be in place before Start runs.
        var script = car.AddComponent<DemoScript>();
        script.driver = occupant;
        script.deck = deck;
        script.readout = readout;
        var chase = cam.AddComponent<ChaseCamera>();
        chase.target = car.transform;
    }

    /// <summary>
    /// Places text by its distance from the canvas's top left corner; y is negative because it
    /// points up. The speed line covers -20 to -60, and the key help starts just under it at -62.
    /// </summary>
    static Text HudText(Transform canvas, string name, Vector2 fromTopLeft, Vector2 size, int fontSize)
    {
        var corner = new Vector2(0f, 1f);
        var rect = UiRect.Create(name, canvas, corner, corner, size, fromTopLeft);
        // Without this pivot the offset would not refer to the text box's own top left corner.
        rect.pivot = new Vector2(0f, 1f);
        var text = rect.gameObject.AddComponent<Text>();
        text.fontSize = fontSize;
        text.alignment = TextAnchor.UpperLeft;
        text.color = new Color(1f, 1f, 1f);
        text.raycastTarget = false;
        var outline = rect.gameObject.AddComponent<Outline>();
        outline.effectColor = new Color(0f, 0f, 0f, 0.7f);
        return text;
    }

    /// <summary>The ground, the road with its bumps, the ramp, the deck (returned) and the barrier.</summary>
    static Collider BuildTrack()
    {
        var track = new GameObject("Track");
        // One unit thick and centred at -0.5, so its top is exactly y 0. It runs from z -40 to
        // 120, well past the deck's end at 80.
        var ground = Block(track, "Ground", new Vector3(0f, -0.5f, 40f), new Vector3(80f, 1f, 160f), Grass);
        _ = ground;
        // Flat markings are stacked a few millimetres apart so that their faces do not flicker
        // against each other: the road's top is at 0.008, the lines' at 0.014 and the start line's
        // at 0.016. They have no colliders, so the wheels roll on the ground block.
        Decal(track, "Road", new Vector3(0f, 0.004f, 12f), new Vector3(TrackWidth, 0.008f, 60f), Asphalt);
        for (int i = 0; i < 14; i++)
            Decal(track, "Road Line " + i, new Vector3(0f, 0.01f, -16f + i * 3f), new Vector3(0.15f, 0.008f, 1.5f), Stripe);
        Decal(track, "Start Line", new Vector3(0f, 0.012f, 2.3f), new Vector3(TrackWidth, 0.008f, 0.3f), new Color(0.95f, 0.95f, 0.95f));

        // Bumps: half-buried bars lying across the road, rounded so a wheel rides up them.
        float bumpRadius = 0.3f;
        for (int i = 0; i < BumpCount; i++)
        {
            float z = FlatLength + 2f + i * BumpSpacing;
            var bump = Primitives.Create(PrimitiveType.Capsule, BumpPaint, "Bump " + (i + 1));
            bump.transform.SetParent(track.transform, false);
            // The bar's centre lies 0.15 below the ground, so of its 0.3 radius only the top 0.15,
            // BumpHeight, sticks out.
            bump.transform.localPosition = new Vector3(0f, BumpHeight - bumpRadius, z);
            // A capsule stands along y; the quarter turn lays it across the road along x.
            bump.transform.localRotation = QuaternionUtil.Euler(0f, 0f, 90f);
            // The capsule is 2 long with radius 0.5 before scaling, so 0.6 gives a radius of 0.3
            // and 3 gives a length of 6, the track's width. The collider below uses the unscaled
            // numbers because the same scale applies to it.
            bump.transform.localScale = new Vector3(bumpRadius * 2f, TrackWidth * 0.5f, bumpRadius * 2f);
            var c = bump.AddComponent<CapsuleCollider>();
            c.radius = 0.5f;
            c.height = 2f;
        }

        // The ramp climbs DeckHeight over RampLength; its top face meets the deck's.
        float slope = MathF.Atan2(DeckHeight, RampLength);
        // Length of the sloping face, not of its footprint: sqrt(100 + 2.25) is about 10.11 for a
        // slope of about 8.5 degrees.
        float length = MathF.Sqrt(RampLength * RampLength + DeckHeight * DeckHeight);
        const float thickness = 0.4f;
        // The ramp's surface normal. It leans towards -z because the ramp rises towards +z.
        var rampUp = new Vector3(0f, MathF.Cos(slope), -MathF.Sin(slope));
        var rampTop = new Vector3(0f, DeckHeight * 0.5f, RampStart + RampLength * 0.5f);
        // rampTop is the middle of the upper face, (0, 0.75, 39). A block is placed by its centre,
        // so it moves half the thickness back along the normal; moving it straight down would
        // leave the face slightly off the deck's edge.
        var ramp = Block(track, "Ramp", rampTop - rampUp * (thickness * 0.5f), new Vector3(TrackWidth, thickness, length), Concrete);
        // The minus sign lifts the far end, in agreement with rampUp. The slope is in radians and
        // Euler takes degrees.
        ramp.transform.localRotation = QuaternionUtil.Euler(-slope * 180f / MathF.PI, 0f, 0f);
        // A solid box from the ground up to DeckHeight, so its centre is at half that height.
        var deck = Block(track, "Deck", new Vector3(0f, DeckHeight * 0.5f, DeckStart + DeckLength * 0.5f), new Vector3(TrackWidth, DeckHeight, DeckLength), Concrete);
        Decal(track, "Deck Top", new Vector3(0f, DeckHeight + 0.004f, DeckStart + DeckLength * 0.5f), new Vector3(TrackWidth - 0.4f, 0.008f, DeckLength - 0.2f), Asphalt);
        // Rails stand on the deck just inside its edges. Each is 0.3 wide, which leaves 5.4 of the
        // 6 to drive on.
        Block(track, "Rail Left", new Vector3(-TrackWidth * 0.5f + 0.15f, DeckHeight + 0.2f, DeckStart + DeckLength * 0.5f), new Vector3(0.3f, 0.4f, DeckLength), Stripe);
        Block(track, "Rail Right", new Vector3(TrackWidth * 0.5f - 0.15f, DeckHeight + 0.2f, DeckStart + DeckLength * 0.5f), new Vector3(0.3f, 0.4f, DeckLength), Stripe);
        Block(track, "Barrier", new Vector3(0f, DeckHeight + 0.6f, DeckEnd - 0.3f), new Vector3(TrackWidth, 1.2f, 0.6f), new Color(0.9f, 0.3f, 0.2f));
        // The barrier's near face is at z 79.4. Stripes 0.02 thick and centred at 79.39 lie flat
        // against it on the side the car comes from.
        for (int i = 0; i < 3; i++)
            Decal(track, "Barrier Stripe " + i, new Vector3(-2f + i * 2f, DeckHeight + 0.6f, DeckEnd - 0.61f), new Vector3(0.9f, 1.2f, 0.02f), new Color(0.97f, 0.97f, 0.95f));
        // DemoScript compares wheel contacts with this very collider, so it has to be the deck
        // block's own and not the marking's on top.
        return deck.GetComponent<Collider>()!;
    }

    /// <summary>
    /// Position is the centre and size the full extent, since a unit cube is scaled to it. The
    /// collider is scaled along with the cube and so matches what is drawn.
    /// </summary>
    static GameObject Block(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        go.AddComponent<BoxCollider>();
        return go;
    }

    /// <summary>
    /// Same placement as Block but without a collider, so it changes nothing for the physics.
    /// </summary>
    static void Decal(GameObject parent, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.transform.SetParent(parent.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
    }

    /// <summary>"DemoCar": a red hatchback body, cabin and bumpers (each with a mesh of its own name), four wheels and a driver's seat.</summary>
    public static GameObject BuildCar(Vector3 at)
    {
        const float radius = 0.33f, travel = 0.3f, wheelTop = -0.1f;
        var car = new GameObject("DemoCar");
        // The point passed in is on the ground. The origin goes 0.1 + 0.15 + 0.33 = 0.58 above it:
        // the wheel mounts are then at 0.48, and with the springs at half travel the wheel centres
        // are at 0.33, their radius, so the tyres just touch.
        car.transform.position = at + new Vector3(0f, -wheelTop + travel * 0.5f + radius, 0f);
        var rb = car.AddComponent<Rigidbody>();
        rb.mass = 1000f;
        // Smooths the drawn motion between physics steps; the chase camera follows this transform
        // every frame and would show the steps as jitter.
        rb.interpolation = RigidbodyInterpolation.Interpolate;

        var parts = new List<MeshFilter>
        {
            Part(car, "Body", new Vector3(0f, 0f, 0f), new Vector3(1.6f, 0.46f, 3.5f), Paint),
            Part(car, "Cabin", new Vector3(0f, 0.45f, -0.3f), new Vector3(1.42f, 0.46f, 1.9f), Paint),
            Part(car, "BumperFront", new Vector3(0f, -0.1f, 1.8f), new Vector3(1.66f, 0.24f, 0.22f), Trim),
            Part(car, "BumperRear", new Vector3(0f, -0.1f, -1.8f), new Vector3(1.66f, 0.24f, 0.22f), Trim),
        };
        // Set by hand below the middle of the body, which makes the car harder to tip over than
        // the height of its cabin would suggest.
        rb.centerOfMass = new Vector3(0f, -0.15f, 0f);

        // Windows and lights: looks only, no colliders.
        Look(car, "Windscreen", new Vector3(0f, 0.47f, 0.66f), new Vector3(1.3f, 0.38f, 0.03f), Glass);
        // The cabin's rear face is at z -1.25, so the pane at -1.26 stands 0.025 proud of it. The
        // other panes and lamps are set out by similar small amounts, or the body would hide them.
        Look(car, "Rear Window", new Vector3(0f, 0.47f, -1.26f), new Vector3(1.3f, 0.36f, 0.03f), Glass);
        Look(car, "Window Left", new Vector3(-0.715f, 0.47f, -0.3f), new Vector3(0.03f, 0.34f, 1.7f), Glass);
        Look(car, "Window Right", new Vector3(0.715f, 0.47f, -0.3f), new Vector3(0.03f, 0.34f, 1.7f), Glass);
        Look(car, "Headlight Left", new Vector3(-0.55f, 0.08f, 1.755f), new Vector3(0.32f, 0.12f, 0.02f), new Color(1f, 0.97f, 0.8f));
        Look(car, "Headlight Right", new Vector3(0.55f, 0.08f, 1.755f), new Vector3(0.32f, 0.12f, 0.02f), new Color(1f, 0.97f, 0.8f));
        Look(car, "Taillight Left", new Vector3(-0.58f, 0.08f, -1.755f), new Vector3(0.26f, 0.1f, 0.02f), new Color(0.7f, 0.05f, 0.05f));
        Look(car, "Taillight Right", new Vector3(0.58f, 0.08f, -1.755f), new Vector3(0.26f, 0.1f, 0.02f), new Color(0.7f, 0.05f, 0.05f));

        // The order matters: even indices go left and odd ones right, the first two front and the
        // last two rear. Index 2, WheelRL, lands at (-0.76, -0.1, -1.18).
        string[] names = { "WheelFL", "WheelFR", "WheelRL", "WheelRR" };
        for (int i = 0; i < 4; i++)
        {
            var w = new GameObject(names[i]);
            w.transform.SetParent(car.transform, false);
            w.transform.localPosition = new Vector3(i % 2 == 0 ? -0.76f : 0.76f, wheelTop, i < 2 ? 1.18f : -1.18f);
            var wheel = w.AddComponent<WheelCollider>();
            wheel.radius = radius;
            wheel.suspensionDistance = travel;
            wheel.forceAppPointDistance = 0.15f;
            var tyre = Primitives.Create(PrimitiveType.Cylinder, Rubber, names[i] + " Tyre");
            tyre.transform.SetParent(w.transform, false);
            tyre.transform.localScale = new Vector3(radius * 2f, 0.11f, radius * 2f);
            var hub = Primitives.Create(PrimitiveType.Cube, Chrome, names[i] + " Hub");
            // As a child of the tyre the hub turns with it, and its scale multiplies with the
            // tyre's: 0.55 * 0.66 is about 0.36 across.
            hub.transform.SetParent(tyre.transform, false);
            hub.transform.localScale = new Vector3(0.55f, 1.08f, 0.18f);
            // Goes on the wheel object, not on the tyre, because it reads the WheelCollider from
            // its own object.
            w.AddComponent<WheelVisual>().tyre = tyre.transform;
        }

        var seat = new GameObject("DriverSeat");
        seat.transform.SetParent(car.transform, false);
        seat.transform.localPosition = new Vector3(-0.35f, 0.25f, -0.2f);

        // Added after the wheels, parts and seat, so the whole car is there by the time the
        // controller exists.
        var controller = car.AddComponent<VehicleController>();
        // These filters hold the renamed mesh copies from Part, whose names the damage log prints.
        controller.damageableMeshes.AddRange(parts);
        controller.maxMotorTorque = 380f;
        controller.topSpeed = 60f;
        var entry = car.AddComponent<VehicleEntry>();
        entry.driverSeat = seat.transform;
        car.AddComponent<VehicleInput>();
        return car;
    }

    /// <summary>A body part with a collider and a mesh of its own named after it, so damage can tell the parts apart.</summary>
    static MeshFilter Part(GameObject car, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
        var filter = go.GetComponent<MeshFilter>()!;
        // Copied before renaming, because a shared mesh would carry the new name to everything
        // else that uses it, and the four parts could no longer be told apart.
        var mesh = filter.sharedMesh!.Copy();
        mesh.name = name;
        filter.sharedMesh = mesh;
        go.AddComponent<BoxCollider>();
        return filter;
    }

    /// <summary>
    /// Decoration fixed to the car. Having no collider and not being in the damageable list, it
    /// affects neither handling nor damage.
    /// </summary>
    static void Look(GameObject car, string name, Vector3 position, Vector3 size, Color color)
    {
        var go = Primitives.Create(PrimitiveType.Cube, color, name);
        go.transform.SetParent(car.transform, false);
        go.transform.localPosition = position;
        go.transform.localScale = size;
    }

    /// <summary>Puts the drawn tyre where the wheel is: on its spring, steered and spinning.</summary>
    [ExecutionOrder(300)]
    public sealed class WheelVisual : Behaviour
    {
        public Transform? tyre;
        /// <summary>
        /// The cylinder's axis is y; a quarter turn about z lays it along x, the car's axle.
        /// </summary>
        static readonly Quaternion AxleAcross = QuaternionUtil.Euler(0f, 0f, 90f);

        protected override void LateUpdate()
        {
            if (tyre is null || GetComponent<WheelCollider>() is not { } wheel) return;
            wheel.GetWorldPose(out var position, out var rotation);
            // The right-hand rotation applies first: the cylinder is laid on its side, then
            // steered and rolled with the wheel. Swapped, it would turn about the wrong axis.
            tyre.SetPositionAndRotation(position, rotation * AxleAcross);
        }
    }

    /// <summary>Follows behind the car, a little above, easing towards where it should be.</summary>
    [ExecutionOrder(400)]
    public sealed class ChaseCamera : Behaviour
    {
        public Transform? target;
        /// <summary>
        /// Distance and height also appear as plain numbers in the camera's start position in
        /// Build; keep them in step.
        /// </summary>
        public float distance = 6.5f, height = 2.3f, stiffness = 4f;

        protected override void LateUpdate()
        {
            if (target is null || !target) return;
            var forward = target.forward;
            // Only the heading counts, so the camera does not dip or rise as the car pitches on
            // the ramp.
            forward.Y = 0f;
            // A car standing on its nose or tail has almost no heading left, and normalising a
            // near-zero vector gives no usable direction. Below a length of 0.01 the track's
            // direction is used.
            forward = forward.LengthSquared() > 1e-4f ? Vector3.Normalize(forward) : Vector3.UnitZ;
            var wanted = target.position - forward * distance + Vector3.UnitY * height;
            // Exponential easing makes the result independent of the frame rate: at 60 frames a
            // second a step covers about 6.4% of the gap, and two of them equal one step at 30,
            // about 12.5%. The factor stays below 1, so it cannot overshoot.
            float t = 1f - MathF.Exp(-stiffness * Time.deltaTime);
            transform.position = Vector3.Lerp(transform.position, wanted, t);
            // Aims 3 ahead of the car and a little above it, which leaves more of the road in view
            // than aiming at the car itself.
            transform.LookAt(target.position + Vector3.UnitY * 0.6f + forward * 3f);
        }
    }

    /// <summary>Seats the driver at the start, shows the speed and writes the demo's milestones to the log.</summary>
    public sealed class DemoScript : Behaviour
    {
        public VehicleOccupant? driver;
        public Collider? deck;
        public Text? readout;
        /// <summary>
        /// Latches that are set once and not cleared, so each milestone is logged at most once per
        /// run.
        /// </summary>
        bool overBumps, onRampTop, flipped;
        /// <summary>
        /// A value no real speed rounds to, so the first Update writes the text even at 0 km/h.
        /// </summary>
        int shownSpeed = int.MinValue;
        VehicleController controller = null!;
        readonly WheelCollider[] wheels = new WheelCollider[4];

        protected override void Start()
        {
            controller = GetComponent<VehicleController>()!;
            // RearZ and AllOn use these four without checking, so they must be filled before the
            // first FixedUpdate.
            for (int i = 0; i < 4; i++) wheels[i] = controller.GetWheel(i)!;
            // The invariant culture keeps a decimal point in the log on every system, for example
            // 0.50 and not 0,50.
            controller.onDamage += (mesh, amount) => EngineLog.Log(Prefix + "damage " + mesh.name + " " + amount.ToString("0.00", CultureInfo.InvariantCulture));
            driver?.GetIn(GetComponent<VehicleEntry>()!);
        }

        /// <summary>
        /// Checks the milestones in step with the physics, where wheel contacts change, so a brief
        /// contact is not missed between drawn frames.
        /// </summary>
        protected override void FixedUpdate()
        {
            var up = transform.up;
            // The y of the up vector is the cosine of the tilt, so 0.5 means 60 degrees. The
            // ramp's 8.5 degrees give about 0.99, far from counting as flipped.
            bool upright = up.Y >= 0.5f;
            if (!upright && !flipped)
            {
                flipped = true;
                EngineLog.Log(Prefix + "flipped");
            }
            // The rearmost wheel has to pass 29.5 + 0.6 = 30.1. The last bump ends at 29.8, so the
            // wheel's centre is then 0.3 beyond it. Only the position is tested, not whether the
            // bumps were touched.
            if (!overBumps && upright && RearZ() > LastBumpZ + 0.6f)
            {
                overBumps = true;
                EngineLog.Log(Prefix + "over the bumps");
            }
            if (!onRampTop && AllOn(deck))
            {
                onRampTop = true;
                EngineLog.Log(Prefix + "on the ramp top");
            }
        }

        protected override void Update()
        {
            if (readout is null) return;
            int kmh = (int)MathF.Round(controller.speed);
            // Skips building a new string and laying out the text while the rounded speed is
            // unchanged.
            if (kmh == shownSpeed) return;
            shownSpeed = kmh;
            readout.text = kmh.ToString(CultureInfo.InvariantCulture) + " km/h" + (controller.isReversing ? "  R" : "");
        }

        /// <summary>
        /// Smallest world z among the wheels, so it names the wheel furthest back along the track
        /// whichever way the car points. Starting from infinity lets the first wheel always replace
        /// it.
        /// </summary>
        float RearZ()
        {
            float z = float.PositiveInfinity;
            foreach (var w in wheels) { w.GetWorldPose(out var p, out _); z = MathF.Min(z, p.Z); }
            return z;
        }

        /// <summary>
        /// True only if every wheel touches exactly this collider. One wheel in the air or still on
        /// the ramp makes it false, and so does a missing collider.
        /// </summary>
        bool AllOn(Collider? c)
        {
            if (c is null) return false;
            foreach (var w in wheels)
                if (!w.GetGroundHit(out var hit) || hit.collider != c) return false;
            return true;
        }
    }
}
