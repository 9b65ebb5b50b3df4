/*
 * Builds a room of particle, line, trail and world-space UI effects entirely from code. Build lets
 * LabScene make the light, camera and walls, then calls a helper for each effect, which creates
 * its objects and configures their components. Movement, blinking and the timer come from the
 * small nested behaviours: a helper attaches one and hands it its values, and its Update carries
 * on from there. Object names are part of the wiring, because the sun is looked up by name here
 * and the fountain by name in EffectsDemoControls.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.UI;

namespace Quabo.Scenes;

/// <summary>
/// The effects in the lit room: a spark fountain, a fire, a popping burst, two smoke plumes on a sliding carrier
/// (one left behind in world space, one carried in local space), a rope between posts, a comet with a trail, a
/// blinking beacon and a world-space timer above it. K stops or restarts the fountain; L switches the quality
/// level between 0 (no shadows) and the default.
/// </summary>
public static class EffectsDemoScene
{
    public static readonly SceneDefinition Definition = new("effects-demo", Build);

    static readonly Color Stone = new(0.46f, 0.45f, 0.44f);
    static readonly Color Wood = new(0.45f, 0.30f, 0.18f);

    public static void Build(Scene scene)
    {
        // The shell must come first, since the lookup below finds the sun it creates; without that
        // object the rotation line would fail on null.
        LabScene.BuildShell(new Vector3(0f, 4.1f, -7.4f), new Vector3(0.3f, 1.2f, 2.2f));
        // A lower sun than the plain room's, so the props' shadows reach across the floor.
        var sun = GameObject.Find("Directional Light")!;
        // The shell pitches the sun at 55 degrees. At 40, a post one unit high casts a shadow of 1
        // / tan 40, about 1.19 units, instead of about 0.70.
        sun.transform.rotation = QuaternionUtil.Euler(40f, 15f, 0f);
        Fountain(new Vector3(-3.9f, 0f, 3.6f));
        Fire(new Vector3(-1.6f, 0f, 4.2f));
        Burst(new Vector3(2.2f, 1.3f, 4.8f));
        Carrier(new Vector3(0f, 0.15f, -0.6f));
        Rope(new Vector3(2.6f, 0f, 0.6f), new Vector3(5.8f, 0f, 0.6f));
        Comet(new Vector3(0f, 2.9f, 2.6f));
        var beacon = Beacon(new Vector3(4.8f, 0.45f, 4.2f));
        // The beacon's centre is at height 0.45, so the timer's is at 1.5. Its panel is 0.8 high
        // and reaches down to 1.1, clear of the beacon's top at 0.9.
        Timer(beacon.transform.position + new Vector3(0f, 1.05f, 0f));
        new GameObject("Effects Demo Controls").AddComponent<EffectsDemoControls>();
        KeyHelp();
    }

    /// <summary>
    /// Callers pass white as the tint, which leaves the hue to each system's start colour and
    /// colour-over-lifetime gradient.
    /// </summary>
    static Material Particles(string name, Color tint, MaterialBlendMode blend) =>
        new(tint, MaterialShader.Unlit) { name = name, blendMode = blend };

    /// <summary>
    /// The position is the shape's centre in world space. Rotation is left alone, so a caller that
    /// needs a tilt sets it on the returned object.
    /// </summary>
    static GameObject Solid(PrimitiveType type, string name, Vector3 position, Vector3 scale, Color colour)
    {
        var go = Primitives.Create(type, colour, name);
        go.transform.position = position;
        go.transform.localScale = scale;
        return go;
    }

    // Cones blow along local +Z: turned up by a quarter turn about X.
    static readonly Quaternion Up = QuaternionUtil.Euler(-90f, 0f, 0f);

    static void Fountain(Vector3 at)
    {
        Solid(PrimitiveType.Cylinder, "Fountain Basin", at + new Vector3(0f, 0.15f, 0f), new Vector3(0.9f, 0.15f, 0.9f), Stone);
        // EffectsDemoControls finds this object by its exact name and expects the particle system
        // on it; renaming it would make the K key do nothing.
        var go = new GameObject("Fountain");
        // The basin is centred at 0.15 and its top is at 0.3, so the sparks start just above the
        // stone.
        go.transform.SetPositionAndRotation(at + new Vector3(0f, 0.32f, 0f), Up);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startLifetime = 2f;
        main.startSpeed = new ParticleSystem.MinMaxCurve(6.6f, 7.2f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.08f, 0.14f);
        main.gravityModifier = 1f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 200 sparks a second living 2 seconds, about 400 are alive at once. The cap leaves
        // room above that; raising the rate or lifetime past 600 together would starve the
        // emission.
        main.maxParticles = 600;
        ps.emission.rateOverTime = 200f;
        ps.shape.shapeType = ParticleSystemShapeType.Cone;
        ps.shape.angle = 9f;
        ps.shape.radius = 0.04f;
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        fade.SetKeys(new[] { new GradientColorKey(new Color(1f, 0.95f, 0.3f), 0f), new GradientColorKey(new Color(1f, 0.55f, 0.1f), 0.5f), new GradientColorKey(new Color(0.9f, 0.1f, 0.05f), 1f) },
            new[] { new GradientAlphaKey(1f, 0f), new GradientAlphaKey(0.9f, 0.6f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime.color = fade;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = Particles("Sparks", Color.white, MaterialBlendMode.Alpha);
    }

    static void Fire(Vector3 at)
    {
        // Both logs share one centre. The 90 degree roll lays each cylinder on its side, and the
        // yaws of 30 and -40 cross them at 70 degrees; a height of 0.1 equals their radius, so
        // they rest on the floor.
        var logA = Solid(PrimitiveType.Cylinder, "Log", at + new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.45f, 0.2f), Wood);
        logA.transform.rotation = QuaternionUtil.Euler(0f, 30f, 90f);
        var logB = Solid(PrimitiveType.Cylinder, "Log", at + new Vector3(0f, 0.1f, 0f), new Vector3(0.2f, 0.45f, 0.2f), Wood);
        logB.transform.rotation = QuaternionUtil.Euler(0f, -40f, 90f);
        var go = new GameObject("Fire");
        go.transform.SetPositionAndRotation(at + new Vector3(0f, 0.15f, 0f), Up);
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 1f;
        main.loop = true;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.5f, 0.9f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.7f, 1.5f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.35f, 0.6f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.75f, 0.25f), new Color(1f, 0.45f, 0.1f));
        // Negative gravity pulls upwards, so the flames gain speed as they rise.
        main.gravityModifier = -0.15f;
        ps.emission.rateOverTime = 70f;
        ps.shape.angle = 14f;
        ps.shape.radius = 0.22f;
        ps.sizeOverLifetime.enabled = true;
        // The curve scales each flame's start size over its life: one born at 0.5 appears at 0.3,
        // swells to 0.5 at 30% of its life and shrinks to 0.075.
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, new AnimationCurve(new Keyframe(0f, 0.6f), new Keyframe(0.3f, 1f), new Keyframe(1f, 0.15f)));
        ps.colorOverLifetime.enabled = true;
        var fade = new Gradient();
        // Alpha starts low and peaks at 15% of the life, so flames fade in at the logs instead of
        // popping up, then reach zero before they are removed.
        fade.SetKeys(new[] { new GradientColorKey(new Color(1f, 0.9f, 0.6f), 0f), new GradientColorKey(new Color(1f, 0.5f, 0.15f), 0.4f), new GradientColorKey(new Color(0.6f, 0.1f, 0.05f), 1f) },
            new[] { new GradientAlphaKey(0.2f, 0f), new GradientAlphaKey(0.9f, 0.15f), new GradientAlphaKey(0f, 1f) });
        ps.colorOverLifetime.color = fade;
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = Particles("Flames", Color.white, MaterialBlendMode.Additive);
    }

    static void Burst(Vector3 at)
    {
        // The stand takes only x and z from the burst point. It spans heights 0 to 0.9 whatever
        // the burst's height is, which puts the pop 0.4 above its top.
        Solid(PrimitiveType.Cube, "Burst Stand", new Vector3(at.X, 0.45f, at.Z), new Vector3(0.35f, 0.9f, 0.35f), Stone);
        var go = new GameObject("Burst");
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.duration = 2f;
        main.loop = true;
        main.startLifetime = 1f;
        main.startSpeed = new ParticleSystem.MinMaxCurve(1.4f, 2.2f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.12f, 0.2f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(0.35f, 0.85f, 1f), new Color(0.7f, 0.5f, 1f));
        main.gravityModifier = 0.4f;
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // Continuous emission is off, so particles come only from the burst of 40 at the start of
        // each 2 second loop. They live 1 second, which leaves the second half of each loop empty.
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, 40) });
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.1f;
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = Particles("Pops", Color.white, MaterialBlendMode.Additive);
    }

    static void Carrier(Vector3 at)
    {
        var carrier = Solid(PrimitiveType.Cube, "Carrier", at, new Vector3(0.6f, 0.3f, 0.6f), new Color(0.3f, 0.5f, 0.75f));
        // The given point is the middle of the run, not its start: with a span of 4 the carrier
        // moves between x -2 and 2, taking 4 seconds for a round trip at speed 2.
        carrier.AddComponent<Shuttle>().Set(at, 4f, 2f);
        // One material serves both plumes, so a change to it shows in both; their different tints
        // come from the start colour instead.
        var smoke = Particles("Smoke", Color.white, MaterialBlendMode.Alpha);
        Smoke(carrier.transform, "Smoke World", new Vector3(-0.25f, 0.5f, 0f), ParticleSystemSimulationSpace.World, smoke);
        Smoke(carrier.transform, "Smoke Local", new Vector3(0.25f, 0.5f, 0f), ParticleSystemSimulationSpace.Local, smoke);
    }

    static void Smoke(Transform carrier, string name, Vector3 local, ParticleSystemSimulationSpace space, Material material)
    {
        var go = new GameObject(name);
        go.transform.SetParent(carrier, false);
        // The offset is in the carrier's scaled space. Its height of 0.5 times the scale of 0.3
        // gives 0.15, exactly the carrier's top face, and the x offsets of 0.25 become 0.15 to
        // either side.
        go.transform.localPosition = local;
        // This sets the world rotation, after parenting, so the plume points up regardless of the
        // parent's own rotation at this moment.
        go.transform.rotation = Up;
        var ps = go.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.startLifetime = 2f;
        main.startSpeed = 0.2f;
        main.startSize = 0.28f;
        // This is the difference the pair shows: in world space, emitted puffs stay where they
        // were released and form a wake, while in local space they travel with the carrier.
        main.simulationSpace = space;
        bool world = space == ParticleSystemSimulationSpace.World;
        main.startColor = world ? new Color(0.82f, 0.82f, 0.84f, 0.8f) : new Color(0.55f, 0.62f, 0.85f, 0.9f);
        ps.emission.rateOverTime = 30f;
        ps.shape.angle = 12f;
        ps.shape.radius = 0.04f;
        ps.sizeOverLifetime.enabled = true;
        ps.sizeOverLifetime.size = new ParticleSystem.MinMaxCurve(1f, AnimationCurve.Linear(0f, 0.8f, 1f, 1.6f));
        ps.colorOverLifetime.enabled = true;
        ps.colorOverLifetime.color = new Gradient(Color.white, new Color(1f, 1f, 1f, 0f));
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
    }

    static void Rope(Vector3 a, Vector3 b)
    {
        const float height = 1.6f;
        Solid(PrimitiveType.Cylinder, "Post", a + new Vector3(0f, height / 2f, 0f), new Vector3(0.14f, height / 2f, 0.14f), Wood);
        Solid(PrimitiveType.Cylinder, "Post", b + new Vector3(0f, height / 2f, 0f), new Vector3(0.14f, height / 2f, 0.14f), Wood);
        var go = new GameObject("Rope");
        var line = go.AddComponent<LineRenderer>();
        var points = new Vector3[8];
        for (int i = 0; i < points.Length; i++)
        {
            // Dividing by one less than the count makes the last point land exactly on t = 1, at
            // the second post; the float cast prevents integer division, which would give 0 for
            // all but the last.
            float t = i / (float)(points.Length - 1);
            var p = Vector3.Lerp(a, b, t);
            // A parabola close enough to a hanging rope's curve for a short span.
            p.Y = height - 0.02f - 0.7f * 4f * t * (1f - t);
            // The height replaces the interpolated one, so the posts are expected to stand at
            // floor level 0. Both ends hang at 1.58, just under the post tops at 1.6, and the
            // curve's lowest value, at t = 0.5, is 0.7 less: 0.88.
            points[i] = p;
        }
        line.SetPositions(points);
        // These keys are factors of the width multiplier: 0.07 at the posts, narrowing to about
        // 0.039 in the middle.
        line.widthCurve = new AnimationCurve(new Keyframe(0f, 1f), new Keyframe(0.5f, 0.55f), new Keyframe(1f, 1f));
        line.widthMultiplier = 0.07f;
        line.numCapVertices = 5;
        line.numCornerVertices = 5;
        line.startColor = new Color(0.82f, 0.68f, 0.42f);
        line.endColor = new Color(0.72f, 0.56f, 0.32f);
        line.sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Rope" };
    }

    static void Comet(Vector3 centre)
    {
        // The start offset equals the orbit's radius, so the comet is already on its circle before
        // the first Update moves it.
        var comet = Solid(PrimitiveType.Sphere, "Comet", centre + new Vector3(2f, 0f, 0f), new Vector3(0.3f), new Color(1f, 0.85f, 0.4f));
        comet.GetComponent<MeshRenderer>()!.material.emissionColor = new Color(0.6f, 0.4f, 0.1f);
        comet.AddComponent<Orbit>().Set(centre, 2f, 3f);
        var trail = comet.AddComponent<TrailRenderer>();
        // With an orbit of 3 seconds, a 1 second trail covers a third of the circle, about 4.2
        // units. Changing either time changes how much of the ring is drawn.
        trail.time = 1f;
        trail.minVertexDistance = 0.08f;
        trail.startWidth = 0.26f;
        trail.endWidth = 0f;
        trail.colorGradient = new Gradient(new Color(1f, 0.85f, 0.4f, 0.95f), new Color(1f, 0.35f, 0.1f, 0f));
        trail.sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Comet Trail", blendMode = MaterialBlendMode.Additive };
    }

    static GameObject Beacon(Vector3 at)
    {
        var beacon = Solid(PrimitiveType.Cube, "Beacon", at, new Vector3(0.9f), new Color(0.55f, 0.12f, 0.1f));
        beacon.AddComponent<Blink>();
        return beacon;
    }

    static void Timer(Vector3 at)
    {
        var go = new GameObject("Timer");
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        // The rect transform is fetched after the canvas is added, because nothing else here puts
        // one on the object.
        var rt = go.GetComponent<RectTransform>()!;
        rt.sizeDelta = new Vector2(220f, 80f);
        go.transform.position = at;
        // The layout is done in 220 by 80 canvas units; this scale turns them into 2.2 by 0.8
        // world units, so the font size can stay a normal UI value.
        go.transform.localScale = new Vector3(0.01f);
        // The plate is created before the label so that the text, as the later sibling, is drawn
        // on top of it.
        var back = UiRect.Stretch("Plate", go.transform).gameObject.AddComponent<Image>();
        back.color = new Color(0.08f, 0.09f, 0.12f, 0.85f);
        var label = UiRect.Stretch("Label", go.transform).gameObject.AddComponent<Text>();
        label.fontSize = 56;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 0.55f, 0.45f);
        label.text = "00:00";
        // The label is assigned only after the component has been added, so SecondsLabel does not
        // touch it in Awake and checks it for null in Update.
        go.AddComponent<SecondsLabel>().label = label;
    }

    static void KeyHelp()
    {
        var canvas = new GameObject("Key Help");
        canvas.AddComponent<Canvas>();
        // Anchored to the bottom centre; with the pivot set to the bottom edge below, the offset
        // of 14 is the gap between the text box and the screen's edge.
        var rect = UiRect.Create("Keys", canvas.transform, new Vector2(0.5f, 0f), new Vector2(0.5f, 0f), new Vector2(900f, 30f), new Vector2(0f, 14f));
        rect.pivot = new Vector2(0.5f, 0f);
        var text = rect.gameObject.AddComponent<Text>();
        text.text = "K stop or restart the fountain · L quality level 0 (no shadows) or default";
        text.fontSize = 20;
        text.alignment = TextAnchor.LowerCenter;
        text.color = new Color(0.08f, 0.08f, 0.1f);
        text.raycastTarget = false;
    }

    /// <summary>Slides its object to and fro along x at a steady speed.</summary>
    sealed class Shuttle : Behaviour
    {
        public Vector3 centre;
        public float span = 4f, speed = 2f;
        float travelled;

        public void Set(Vector3 centre, float span, float speed) { this.centre = centre; this.span = span; this.speed = speed; }

        protected override void Update()
        {
            travelled += speed * Time.deltaTime;
            // A triangle wave over the span: out and back at the same speed.
            float phase = travelled % (2f * span);
            // The phase runs from 0 up to twice the span and is folded back in its second half.
            // With a span of 4, a distance of 5 gives 8 - 5 = 3, which is 1 to the right of the
            // centre. The span must be above zero, as a float remainder by zero is NaN.
            float x = phase < span ? phase : 2f * span - phase;
            transform.position = centre + new Vector3(x - span / 2f, 0f, 0f);
        }
    }

    /// <summary>Circles its object about a centre in the horizontal plane.</summary>
    sealed class Orbit : Behaviour
    {
        public Vector3 centre;
        public float radius = 2f, period = 3f;

        public void Set(Vector3 centre, float radius, float period) { this.centre = centre; this.radius = radius; this.period = period; }

        protected override void Update()
        {
            // The angle comes from the global clock rather than a running sum, so frame times
            // cannot make it drift. With a period of 3, time 0.75 is a quarter turn and puts the
            // object at +z. The period must not be zero.
            float a = Time.time / period * MathF.Tau;
            transform.position = centre + new Vector3(MathF.Cos(a), 0f, MathF.Sin(a)) * radius;
        }
    }

    /// <summary>Blinks its own material copy's glow once a second.</summary>
    sealed class Blink : Behaviour
    {
        static readonly Color Glow = new(1f, 0.25f, 0.15f);
        Material? material;

        /// <summary>
        /// The renderer's material is fetched once and kept, so that Update only changes a colour
        /// on it each frame.
        /// </summary>
        protected override void Awake() => material = GetComponent<MeshRenderer>()!.material;

        protected override void Update()
        {
            float phase = Time.time % 1f;
            material!.emissionColor = phase < 0.5f ? Glow : Color.black;
        }
    }

    /// <summary>Shows "00:0" and the whole seconds since the scene started, modulo 10.</summary>
    sealed class SecondsLabel : Behaviour
    {
        public Text? label;
        float started;
        /// <summary>
        /// No digit equals -1, so the first Update with a label writes the text even at second 0.
        /// </summary>
        int shown = -1;

        protected override void Awake() => started = Time.time;

        protected override void Update()
        {
            // Only the last digit is kept: 12.7 seconds floors to 12 and shows as "00:02". The
            // text is rewritten only when that digit changes, not every frame.
            int seconds = (int)MathF.Floor(Time.time - started) % 10;
            if (seconds == shown || label is null) return;
            shown = seconds;
            label.text = "00:0" + seconds;
        }
    }
}
