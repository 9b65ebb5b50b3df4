/*
 * Builds, wholly in code, the template objects that guns and dynamite put into the world. Template
 * is the way in: it finds a builder by name, registers it with Resources on first request and
 * returns what Resources loads for that path. Most builders start from Body, which makes the root
 * with its rigidbody, sphere collider and projectile component, then hang shapes, trails and
 * blasts under it with Model, Trail and Blast; the dynamite assembles its own root. Trails and
 * blasts are created switched off and handed to the component that will use them. Resources keeps
 * the registrations, so asking for a name twice does not register it twice.
 */
using System.Numerics;
using Engine;
using Engine.Effects;
using Engine.UI;

namespace Quabo.Scenes.Building;

/// <summary>
/// What the guns fire and the dynamite lights, built in code as the parts' models are: one template each, named so
/// that instances read "AirsoftBB(Clone)", "DynamiteCharge(Clone)" and so on. Every projectile flies along its +z.
/// </summary>
public static class ProjectileTemplates
{
    /// <summary>
    /// Put before the name to form the Resources path, so "Bolt" is registered and loaded as
    /// "Projectiles/Bolt".
    /// </summary>
    public const string Folder = "Projectiles/";

    /// <summary>
    /// The values are methods, not finished objects, so filling the table builds nothing. Keys
    /// compare ordinally: "bolt" does not find "Bolt". A key may differ from its method's name, as
    /// "Grenade" does.
    /// </summary>
    static readonly Dictionary<string, Func<GameObject>> Builders = new(StringComparer.Ordinal)
    {
        ["AirsoftBB"] = AirsoftBB,
        ["ColaShot"] = ColaShot,
        ["Firework"] = Firework,
        ["Bolt"] = Bolt,
        ["SleepDart"] = SleepDart,
        ["Grenade"] = GrenadeShell,
        ["DynamiteCharge"] = DynamiteCharge,
    };

    public static IEnumerable<string> Names => Builders.Keys;

    /// <summary>The template of that name; an unknown name is a template error.</summary>
    public static GameObject Template(string name)
    {
        // The name is checked before Resources is touched, so an unknown one registers nothing.
        if (!Builders.TryGetValue(name, out var build)) throw new TemplateException($"it names the unknown projectile \"{name}\"");
        var path = Folder + name;
        // Registers the builder itself rather than a built object, and only when the path is still
        // free.
        if (!Resources.HasTemplate(path)) Resources.RegisterTemplate(path, build);
        return Resources.LoadTemplate(path)!;
    }

    static GameObject AirsoftBB()
    {
        var (go, projectile) = Body<Projectile>("AirsoftBB", 0.006f, 0.03f);
        // Model takes full extents, so 0.06 is twice the collider radius of 0.03 and the drawn
        // ball matches what collides. ColaShot pairs 0.12 with 0.06 in the same way.
        Model(go, PrimitiveType.Sphere, new Color(0.95f, 0.93f, 0.85f), new Vector3(0.06f));
        projectile.velocity = 25f;
        projectile.lifeTime = 5f;
        projectile.trailEffect = Trail(go, 0.2f, 0.05f, new Color(1f, 0.95f, 0.6f, 0.9f));
        return go;
    }

    static GameObject ColaShot()
    {
        var (go, projectile) = Body<Projectile>("ColaShot", 0.05f, 0.06f);
        Model(go, PrimitiveType.Sphere, new Color(0.36f, 0.16f, 0.07f), new Vector3(0.12f));
        projectile.velocity = 14f;
        projectile.lifeTime = 4f;
        projectile.explosionMode = ExplosionMode.Collision;
        // The burst is wrapped by Effect under the name "Fizz", so the lambda is only needed while
        // that template is not yet registered.
        projectile.explosionEffect = Effect("Fizz", () => ImpactEffects.Burst("Fizz", new Color(0.55f, 0.3f, 0.12f, 0.9f), new Color(0.96f, 0.92f, 0.85f, 0.9f),
            30, 1f, 3f, 0.05f, 0.12f, 0.4f, 0.9f, square: false));
        projectile.impactPropagator = Blast(go, 1f, 6f);
        projectile.explodeSound = DeviceSounds.Get("fizz");
        projectile.trailEffect = Trail(go, 0.2f, 0.08f, new Color(0.75f, 0.5f, 0.3f, 0.6f));
        return go;
    }

    /// <summary>
    /// Besides the rocket body, this prepares one switched-off burst per colour pair and lists them
    /// all in the FireworksVFX component, which also gets a reference to the rocket.
    /// </summary>
    static GameObject Firework()
    {
        var (go, rocket) = Body<Fireworks>("Firework", 0.08f, 0.06f);
        var body = Model(go, PrimitiveType.Cylinder, new Color(0.85f, 0.15f, 0.2f), new Vector3(0.08f, 0.22f, 0.08f));
        // A cylinder stands along y; a quarter turn about x lays it along z, the line of flight.
        // The body is 0.22 long, so its front end lies at z 0.11, where the tip is placed.
        body.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        var tip = Model(go, PrimitiveType.Sphere, new Color(1f, 0.85f, 0.2f), new Vector3(0.09f));
        tip.transform.localPosition = new Vector3(0f, 0f, 0.11f);
        rocket.velocity = 12f;
        rocket._speed = 12f;
        rocket.lifeTime = 3f;
        rocket.explodeSound = DeviceSounds.Get("boom");
        rocket.trailEffect = Sparks(go);
        var vfx = go.AddComponent<FireworksVFX>();
        vfx.projectile = rocket;
        // Each row is one burst with its two colours. The loop below follows the array's length,
        // so a new row needs no other change here.
        Color[][] looks =
        {
            new[] { new Color(1f, 0.3f, 0.3f), new Color(1f, 0.85f, 0.3f) },
            new[] { new Color(0.3f, 0.6f, 1f), new Color(0.7f, 0.95f, 1f) },
            new[] { new Color(0.4f, 1f, 0.4f), new Color(1f, 1f, 1f) },
        };
        for (int i = 0; i < looks.Length; i++)
        {
            var burst = ImpactEffects.Burst("FireworkBurst" + i, looks[i][0], looks[i][1], 50, 3f, 6f, 0.06f, 0.12f, 0.8f, 1.4f, square: false);
            // Neither waking nor being parented to the rocket may set the burst off: play on awake
            // is turned off and the object is deactivated before it is attached.
            burst.GetComponent<ParticleSystem>()!.main.playOnAwake = false;
            burst.SetActive(false);
            burst.transform.SetParent(go.transform, false);
            vfx.vfxs.Add(burst);
        }
        return go;
    }

    static GameObject Bolt()
    {
        // The parts line up along z: the 0.4 shaft runs from -0.2 to 0.2, the head covers 0.18 to
        // 0.24 and overlaps its front, and the fletching covers -0.2 to -0.12, flush with the
        // tail. A change of shaft length must move the other two and the collider.
        var (go, projectile) = Body<Projectile>("Bolt", 0.06f, 0.03f);
        var shaft = Model(go, PrimitiveType.Cylinder, new Color(0.55f, 0.38f, 0.2f), new Vector3(0.025f, 0.4f, 0.025f));
        shaft.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        var head = Model(go, PrimitiveType.Cube, new Color(0.6f, 0.62f, 0.66f), new Vector3(0.04f, 0.04f, 0.06f));
        head.transform.localPosition = new Vector3(0f, 0f, 0.21f);
        var fletch = Model(go, PrimitiveType.Cube, new Color(0.9f, 0.9f, 0.9f), new Vector3(0.07f, 0.005f, 0.08f));
        fletch.transform.localPosition = new Vector3(0f, 0f, -0.16f);
        // The collider sits at the head, so the bolt sticks where its point meets the wall.
        go.GetComponent<SphereCollider>()!.center = new Vector3(0f, 0f, 0.2f);
        projectile.velocity = 30f;
        projectile.lifeTime = 5f;
        var bolt = go.AddComponent<CrossbowBullet>();
        // Uses the same rigidbody that Body gave the projectile, so both components act on one
        // body.
        bolt.rigidbody = projectile.rb;
        bolt.hitSound = DeviceSounds.Get("twang");
        projectile.trailEffect = Trail(go, 0.1f, 0.02f, new Color(1f, 1f, 1f, 0.5f));
        return go;
    }

    static GameObject SleepDart()
    {
        var (go, projectile) = Body<Projectile>("SleepDart", 0.02f, 0.025f);
        var shaft = Model(go, PrimitiveType.Cylinder, new Color(0.75f, 0.78f, 0.82f), new Vector3(0.02f, 0.16f, 0.02f));
        shaft.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        var tuft = Model(go, PrimitiveType.Sphere, new Color(1f, 0.3f, 0.75f), new Vector3(0.05f));
        tuft.transform.localPosition = new Vector3(0f, 0f, -0.08f);
        // The shaft ends at z 0.08. A collider of radius 0.025 centred at 0.07 reaches 0.095, so
        // the dart touches with its tip first and not with its middle.
        go.GetComponent<SphereCollider>()!.center = new Vector3(0f, 0f, 0.07f);
        projectile.velocity = 25f;
        projectile.lifeTime = 5f;
        projectile.isSleepDart = true;
        projectile.sleepTime = 10f;
        projectile.hitSound = DeviceSounds.Get("twang");
        projectile.trailEffect = Trail(go, 0.12f, 0.02f, new Color(1f, 0.5f, 0.85f, 0.6f));
        return go;
    }

    static GameObject GrenadeShell()
    {
        var (go, grenade) = Body<Grenade>("Grenade", 0.2f, 0.06f);
        var shell = Model(go, PrimitiveType.Capsule, new Color(0.28f, 0.36f, 0.2f), new Vector3(0.1f, 0.16f, 0.1f));
        shell.transform.localRotation = QuaternionUtil.Euler(90f, 0f, 0f);
        // Points at the shell child, not the root, so the root's own transform stays separate from
        // the drawn shape.
        grenade.visual = shell.transform;
        grenade.force = 20f;
        grenade.velocity = 20f;
        grenade.impact = Blast(go, 3f, 15f);
        grenade.vfx = ImpactEffects.Template("explosion");
        grenade.explodeSound = DeviceSounds.Get("boom");
        return go;
    }

    /// <summary>
    /// Built without Body because it needs a box collider instead of a sphere. What is seen of the
    /// charge hangs from the "Model" child, while the blast and the explosion effect hang from the
    /// root, so hiding the model leaves those two untouched.
    /// </summary>
    static GameObject DynamiteCharge()
    {
        var go = new GameObject("DynamiteCharge");
        var body = go.AddComponent<Rigidbody>();
        body.mass = 0.5f;
        var collider = go.AddComponent<BoxCollider>();
        collider.size = new Vector3(0.16f, 0.07f, 0.2f);
        // Half the height of 0.07, so the box spans y 0 to 0.07 and the object's origin lies on
        // its underside.
        collider.center = new Vector3(0f, 0.035f, 0f);
        var charge = go.AddComponent<DynamiteActive>();
        charge.rb = body;
        var model = new GameObject("Model");
        model.transform.SetParent(go.transform, false);
        Renderer? first = null;
        for (int i = 0; i < 3; i++)
        {
            var stick = Primitives.Create(PrimitiveType.Cylinder, Color.white, "Stick" + i);
            stick.transform.SetParent(model.transform, false);
            // Places the sticks side by side at z -0.065, 0 and 0.065. Scale is set directly here,
            // without Model's halving, so a y scale of 0.08 gives a stick 0.16 long, the
            // collider's width in x.
            stick.transform.localPosition = new Vector3(0f, 0.035f, -0.065f + 0.065f * i);
            stick.transform.localRotation = QuaternionUtil.Euler(0f, 0f, 90f);
            stick.transform.localScale = new Vector3(0.06f, 0.08f, 0.06f);
            // One material for the three sticks, so they blink together.
            var renderer = stick.GetComponent<MeshRenderer>()!;
            if (first == null)
            {
                renderer.sharedMaterial = new Material(new Color(0.75f, 0.12f, 0.1f)) { name = "Dynamite" };
                first = renderer;
            }
            else renderer.sharedMaterial = first.sharedMaterial;
        }
        var band = Primitives.Create(PrimitiveType.Cube, new Color(0.15f, 0.15f, 0.15f), "Band");
        band.transform.SetParent(model.transform, false);
        band.transform.localPosition = new Vector3(0f, 0.035f, 0f);
        band.transform.localScale = new Vector3(0.03f, 0.072f, 0.2f);
        charge.model = model;
        // Only the first stick's renderer is handed over; the other two follow because they share
        // its material.
        charge.rend = first;
        charge.blinkColor = new Color(1f, 0.1f, 0.05f);
        // The label's starting text "00:04" shows these same 4 seconds, so change both together.
        charge.time = 4f;
        charge.impact = Blast(go, 4f, 20f);
        charge.impact.transform.localPosition = new Vector3(0f, 0.05f, 0f);
        // Calls the effect's builder for an object of its own, kept inactive under the charge,
        // where the grenade refers to a template instead.
        var vfx = ImpactEffects.Spawned["explosion"]();
        vfx.SetActive(false);
        vfx.transform.SetParent(go.transform, false);
        charge.vfx = vfx;
        charge.timerSFX = DeviceSounds.Get("fuse");
        charge.explosionSFX = DeviceSounds.Get("boom");
        charge.lblTimer = Label(model);
        var wick = Primitives.Create(PrimitiveType.Cylinder, new Color(0.84f, 0.77f, 0.63f), "Wick");
        wick.transform.SetParent(model.transform, false);
        // The wick is 0.06 long and runs from x 0.07, just inside the stick ends at 0.08, to 0.13,
        // where the spark sits.
        wick.transform.localPosition = new Vector3(0.1f, 0.05f, 0f);
        wick.transform.localRotation = QuaternionUtil.Euler(0f, 0f, 90f);
        wick.transform.localScale = new Vector3(0.01f, 0.03f, 0.01f);
        var spark = ImpactEffects.Attached["fuse"](go.transform);
        spark.transform.localPosition = new Vector3(0.13f, 0.05f, 0f);
        spark.GetComponent<ParticleSystem>()!.main.playOnAwake = true;
        spark.GetComponent<ParticleSystem>()!.main.loop = true;
        // The spark was placed relative to the root; keeping its world position while it moves
        // under the model leaves it on the wick's end. Looping and play on awake are set before it
        // is switched on.
        spark.transform.SetParent(model.transform, true);
        spark.SetActive(true);
        return go;
    }

    // A world-space label above the charge, turned to the camera so it reads from every side; it hangs from the
    // model, so it goes with the charge at the blast.
    static Text Label(GameObject model)
    {
        // The billboard gets an object of its own, so that the half turn on the canvas below it
        // stays a fixed local offset.
        var turn = new GameObject("TimerFacing");
        turn.transform.SetParent(model.transform, false);
        turn.transform.localPosition = new Vector3(0f, 0.32f, 0f);
        turn.AddComponent<Billboard>();
        var go = new GameObject("TimerCanvas");
        go.transform.SetParent(turn.transform, false);
        // The canvas shows its face along -z; the billboard points +z at the camera.
        go.transform.localRotation = QuaternionUtil.Euler(0f, 180f, 0f);
        var canvas = go.AddComponent<Canvas>();
        canvas.renderMode = RenderMode.WorldSpace;
        go.GetComponent<RectTransform>()!.sizeDelta = new Vector2(160f, 60f);
        // Shrinks the 160 by 60 canvas to 0.64 by 0.24 world units. Centred 0.32 up, its lower
        // edge is at 0.2, clear of the sticks.
        go.transform.localScale = new Vector3(0.004f);
        var plate = UiRect.Stretch("Plate", go.transform).gameObject.AddComponent<Image>();
        plate.color = new Color(0.06f, 0.06f, 0.08f, 0.85f);
        var label = UiRect.Stretch("lblTimer", go.transform).gameObject.AddComponent<Text>();
        label.fontSize = 44;
        label.alignment = TextAnchor.MiddleCenter;
        label.color = new Color(1f, 0.35f, 0.3f);
        label.raycastTarget = false;
        label.text = "00:04";
        return label;
    }

    /// <summary>
    /// Makes the root shared by the projectile builders and links its rigidbody to the component.
    /// Speed, life time and effects are left for the caller to set.
    /// </summary>
    static (GameObject, T) Body<T>(string name, float mass, float radius) where T : Projectile
    {
        var go = new GameObject(name);
        var body = go.AddComponent<Rigidbody>();
        body.mass = mass;
        // Discrete: a swept body is stopped short of what it meets and never reports the touch it lives by.
        go.AddComponent<SphereCollider>().radius = radius;
        var projectile = go.AddComponent<T>();
        projectile.rb = body;
        return (go, projectile);
    }

    static GameObject Model(GameObject parent, PrimitiveType type, Color color, Vector3 size)
    {
        var go = Primitives.Create(type, color, type.ToString());
        go.transform.SetParent(parent.transform, false);
        // Cylinders and capsules are 2 units high at scale 1, so the height is halved: a shaft of
        // 0.4 gets a y scale of 0.2. Callers can therefore give full sizes for every shape.
        go.transform.localScale = type is PrimitiveType.Cylinder or PrimitiveType.Capsule ? new Vector3(size.X, size.Y / 2f, size.Z) : size;
        return go;
    }

    static ImpactPropagator Blast(GameObject parent, float radius, float strength)
    {
        var go = new GameObject("Explosion");
        // Deactivated before the propagator is added, so the blast does not start while the
        // template is being built.
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var p = go.AddComponent<ImpactPropagator>();
        p.mode = ImpactPropagator.Mode.Request;
        p.impactType = ImpactType.Hit;
        p.radius = radius;
        p.impactStrength = strength;
        p.autoDestroy = true;
        p.overrideSettings.Add(new ImpactPropagator.OverrideSettings { receiverType = "LooseBody", forceModifier = 30f });
        return p;
    }

    // Detached effect templates remove themselves once played.
    static GameObject Effect(string name, Func<GameObject> build)
    {
        // The name alone decides which template is returned: once it is registered, a later call
        // with another build function still gets the first look.
        var path = "Effects/" + name;
        if (!Resources.HasTemplate(path))
            Resources.RegisterTemplate(path, () =>
            {
                var go = build();
                // Passing true includes inactive children, so no particle system in the effect is
                // missed.
                foreach (var ps in go.GetComponentsInChildren<ParticleSystem>(true))
                {
                    ps.main.playOnAwake = false;
                    ps.main.stopAction = ParticleSystemStopAction.Destroy;
                }
                return go;
            });
        return Resources.LoadTemplate(path)!;
    }

    static GameObject Trail(GameObject parent, float time, float width, Color color)
    {
        var go = new GameObject("Trail");
        go.SetActive(false);
        go.transform.SetParent(parent.transform, false);
        var trail = go.AddComponent<TrailRenderer>();
        trail.time = time;
        trail.minVertexDistance = 0.05f;
        trail.startWidth = width;
        trail.endWidth = 0f;
        // Fades to the same colour at zero alpha while the width runs to 0, so the tail thins out
        // without a change of hue.
        trail.colorGradient = new Gradient(color, new Color(color.r, color.g, color.b, 0f));
        trail.sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Projectile Trail", blendMode = MaterialBlendMode.Additive };
        return go;
    }

    /// <summary>
    /// The sparks are a child of the inactive trail object, so one reference switches ribbon and
    /// sparks together.
    /// </summary>
    static GameObject Sparks(GameObject parent)
    {
        var go = Trail(parent, 0.3f, 0.035f, new Color(1f, 0.6f, 0.2f, 0.85f));
        var sparks = new GameObject("Sparks");
        sparks.transform.SetParent(go.transform, false);
        var ps = sparks.AddComponent<ParticleSystem>();
        var main = ps.main;
        main.loop = true;
        main.duration = 1f;
        main.startLifetime = new ParticleSystem.MinMaxCurve(0.2f, 0.45f);
        main.startSpeed = new ParticleSystem.MinMaxCurve(0.5f, 1.5f);
        main.startSize = new ParticleSystem.MinMaxCurve(0.02f, 0.05f);
        main.startColor = new ParticleSystem.MinMaxGradient(new Color(1f, 0.95f, 0.5f), new Color(1f, 0.45f, 0.1f));
        // In world space, sparks already emitted stay behind as the rocket flies on, instead of
        // travelling with it.
        main.simulationSpace = ParticleSystemSimulationSpace.World;
        // At 60 sparks a second living at most 0.45 seconds, about 27 are alive at once, below
        // this cap. Raising the rate or the lifetime much further would reach it.
        main.maxParticles = 40;
        ps.emission.rateOverTime = 60f;
        ps.shape.shapeType = ParticleSystemShapeType.Sphere;
        ps.shape.radius = 0.03f;
        sparks.AddComponent<ParticleSystemRenderer>().sharedMaterial = new Material(Color.white, MaterialShader.Unlit) { name = "Firework Sparks" };
        return go;
    }
}
