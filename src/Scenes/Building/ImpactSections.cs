/*
 * Turns the "impacts" list of a part template into components on the part. A first pass builds one
 * component per entry, in list order; a second links receivers by entry index, and a last check
 * rejects receiver chains that loop. Propagators get a child object of their own, while other
 * kinds are added to the part's object or a named child and then wired by type. Some kinds look up
 * components that other sections or earlier entries must already have added, so order matters. Bad
 * template data raises a TemplateException.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.Effects;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template section "impacts": receivers, reactions and propagators with their settings and effects.
/// Everything sits on the part's own object, where its body is, unless an entry names a child ("on").
/// </summary>
static class ImpactSections
{
    /// <summary>
    /// Keys are matched by exact case, and a kind missing here is rejected. A new kind that needs
    /// references, not just plain settings, also needs wiring in Build.
    /// </summary>
    static readonly Dictionary<string, Type> Kinds = new(StringComparer.Ordinal)
    {
        [nameof(AirflowReceiver)] = typeof(AirflowReceiver),
        [nameof(HitImpactReceiver)] = typeof(HitImpactReceiver),
        [nameof(CarHitImpactReceiver)] = typeof(CarHitImpactReceiver),
        [nameof(ForceFieldReceiver)] = typeof(ForceFieldReceiver),
        [nameof(DamageReceiver)] = typeof(DamageReceiver),
        [nameof(DestructableObject)] = typeof(DestructableObject),
        [nameof(CanFlyHitReceiver)] = typeof(CanFlyHitReceiver),
        [nameof(ChanceDestructibleObject)] = typeof(ChanceDestructibleObject),
        [nameof(DelayedDestructableObject)] = typeof(DelayedDestructableObject),
        [nameof(ImpactReceiverBuildingPart)] = typeof(ImpactReceiverBuildingPart),
        [nameof(FlameReceiver)] = typeof(FlameReceiver),
        [nameof(Campfire)] = typeof(Campfire),
        [nameof(ThrustImpactReceiver)] = typeof(ThrustImpactReceiver),
        [nameof(ImpactReceiverProvider)] = typeof(ImpactReceiverProvider),
        [nameof(ReduceDamageVelocity)] = typeof(ReduceDamageVelocity),
        [nameof(ProtectiveScreen)] = typeof(ProtectiveScreen),
        [nameof(ShakingByHit)] = typeof(ShakingByHit),
        [nameof(CollisionVFX)] = typeof(CollisionVFX),
        [nameof(ImpactPropagator)] = typeof(ImpactPropagator),
        [nameof(FlowImpactPropagator)] = typeof(FlowImpactPropagator),
    };

    // Keys that are not plain fields: objects, effects, sounds and links between entries.
    static readonly string[] Special = { "kind", "on", "vfx", "effect", "sound", "provides", "mountSlots", "propagator", "shake", "active", "overrides" };

    /// <summary>"impacts": a list of entries, each { "kind": a receiver, reaction or propagator type, its settings }.</summary>
    public static void Impacts(BuildingPart part, JToken section)
    {
        var list = section as JArray ?? throw new TemplateException("\"impacts\" is not a list");
        // Holds one component per entry at the entry's own index, propagators included, because
        // "provides" counts positions in the whole list.
        var built = new List<Component>();
        var receivers = new List<ImpactReceiver>();
        foreach (var token in list)
        {
            var entry = token as JObject ?? throw new TemplateException("an impacts entry is not an object");
            var component = Build(part, entry);
            built.Add(component);
            if (component is ImpactReceiver r) receivers.Add(r);
        }
        // Links between entries, now that all are there.
        for (int i = 0; i < list.Count; i++)
        {
            // The cast holds because the first loop has thrown on any entry that is not an object.
            var entry = (JObject)list[i];
            if (entry["provides"] is not { } provides) continue;
            int index = TemplateJson.Whole(provides, 0);
            // Both ends of the link must be receivers. In a list of two, "provides": 1 on entry 0
            // links it forward to entry 1, while "provides": 2 throws.
            if (index >= built.Count || built[index] is not ImpactReceiver target || built[i] is not ImpactReceiver receiver)
                throw new TemplateException($"impacts entry {i} provides for entry {index}, which is no receiver");
            receiver.providedReceiver = target;
        }
        // Checked only once every link is set, since a loop may close with the last one: entry 0
        // providing for 1 is fine until 1 also provides for 0.
        foreach (var r in receivers)
            if (ImpactReceiver.ChainLoops(r, ImpactReceiver.Provided))
                throw new TemplateException($"the receiver chain from its {r.GetType().Name} comes back on itself");
    }

    static Component Build(BuildingPart part, JObject entry)
    {
        var kind = (string?)entry["kind"] ?? throw new TemplateException("an impacts entry has no \"kind\"");
        if (!Kinds.TryGetValue(kind, out var type)) throw new TemplateException($"an impacts entry has the unknown kind \"{kind}\"");
        var host = part.gameObject;
        if (entry["on"] is { } on)
            host = part.transform.Find((string)on!)?.gameObject ?? throw new TemplateException($"its {kind} is on \"{on}\", which the part does not have");
        // Propagator makes its own child object and fills it, so none of the component wiring
        // below applies.
        if (type == typeof(ImpactPropagator) || type == typeof(FlowImpactPropagator)) return Propagator(part.transform, type, entry);

        var component = host.AddComponent(type);
        // Blasts measure to points spread over the part's model unless the entry says otherwise.
        if (component is ImpactReceiver spread && host == part.gameObject) spread.bounds = part.m_ModelSettings.m_ModelBounds;
        // Runs after the default bounds, so bounds given in the entry win, and before the wiring
        // below, which overwrites what the entry set on the same fields.
        TemplateJson.Apply(component, Plain(entry), "its " + kind);
        // Taken from the part even when "on" puts the component on a child. It is null if the part
        // has no body, and is handed on as such.
        var body = part.GetComponent<Rigidbody>();
        switch (component)
        {
            case AirflowReceiver air: air.rb = body; break;
            case HitImpactReceiver hit: hit.rb = body; break;
            case ForceFieldReceiver field: field.rb = body; break;
            case ThrustImpactReceiver thrust: thrust.rb = body; break;
        }
        // The section that adds the physics condition has to run before this one.
        if (component is ImpactReceiverBuildingPart standing)
            standing.buildingPart = part.GetComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingPhysicsCondition>()
                ?? throw new TemplateException("its ImpactReceiverBuildingPart needs the part's support probes");
        // A body that is already set is kept; the part's body only fills a gap.
        if (component is DamageReceiver damage && damage is not ImpactReceiverBuildingPart) damage.rb ??= body;
        if (component is DestructableObject destructable)
        {
            if (entry["vfx"] is { } vfx) destructable.vfx = SpawnedEffect((string)vfx!);
            if (entry["sound"] is { } sound) destructable.destructSound = Clip((string)sound!);
        }
        // Separate from the checks above, so a type deriving from DestructableObject gets its vfx
        // and sound there and its own wiring here.
        switch (component)
        {
            case CarHitImpactReceiver carHit:
                // The car section comes first and leaves its controller on the part's object.
                var controller = part.GetComponent<Engine.Vehicles.VehicleController>()
                    ?? throw new TemplateException("its CarHitImpactReceiver needs the car section's controller");
                carHit.carController = new VehicleCollisionDamage(controller);
                break;
            case CanFlyHitReceiver can:
                if (entry["effect"] is { } puff) can.particleSystem = AttachedEffect(host.transform, (string)puff!).GetComponent<ParticleSystem>();
                can.forcePoint ??= host.transform;
                break;
            case DelayedDestructableObject keg:
                if (entry["effect"] is { } fuse) keg.waitParticle = AttachedEffect(host.transform, (string)fuse!).GetComponent<ParticleSystem>();
                var blast = entry["propagator"] as JObject ?? throw new TemplateException("its DelayedDestructableObject has no \"propagator\"");
                keg.impactPropagator = Propagator(host.transform, typeof(ImpactPropagator), blast);
                // Propagator switches its object on unless "active" is false, so the blast is
                // switched off again here and starts inactive whatever the entry says.
                keg.impactPropagator.gameObject.SetActive(false);
                break;
            case Campfire fire:
                var flame = AttachedEffect(host.transform, (string?)entry["effect"] ?? "flame");
                // Set after the effect is built, so it replaces any position the builder gave the
                // flame.
                flame.transform.localPosition = new Vector3(0f, 0.15f, 0f);
                fire.fire = flame.transform;
                break;
            case CollisionVFX reaction:
                reaction.vfx = AttachedEffect(host.transform, (string?)entry["effect"] ?? throw new TemplateException("its CollisionVFX has no \"effect\""));
                break;
            case ShakingByHit shaking:
                // Searches the part's own object only, so the damage receiver must be an earlier
                // entry and not sit on a child.
                shaking.damageReceiver = part.GetComponent<DamageReceiver>() ?? throw new TemplateException("its ShakingByHit comes before a damage receiver");
                if (entry["shake"] is { } shake)
                    shaking.shakeTransform = part.transform.Find((string)shake!) ?? throw new TemplateException($"its ShakingByHit shakes \"{shake}\", which the part does not have");
                break;
        }
        // A missing or false "mountSlots" leaves the slots alone. When true, inactive slots are
        // included, and a later entry doing the same takes over every slot.
        if (component is ThrustImpactReceiver carrier && entry["mountSlots"] is { } slots && (bool)slots)
        {
            var mountSlots = part.GetComponentsInChildren<MountSlot>(true);
            if (mountSlots.Length == 0) throw new TemplateException("its ThrustImpactReceiver drives mount slots the part does not have");
            foreach (var slot in mountSlots)
            {
                slot.impactReceiver = carrier;
                slot.replaceRb = body;
            }
        }
        return component;
    }

    static ImpactPropagator Propagator(Transform parent, Type type, JObject entry)
    {
        var go = new GameObject((string?)entry["name"] ?? "Impact");
        // Stays inactive while the component is added and filled, and gets its final state only at
        // the end, with all settings in place.
        go.SetActive(false);
        go.transform.SetParent(parent, false);
        go.transform.localPosition = TemplateJson.Vector(entry["position"], Vector3.Zero);
        var p = (ImpactPropagator)go.AddComponent(type);
        var plain = Plain(entry);
        // "name" and "position" were used for the object itself and are not in Special, so they
        // are removed here to keep Apply from treating them as propagator settings.
        plain.Remove("name");
        plain.Remove("position");
        TemplateJson.Apply(p, plain, "its propagator");
        if (entry["overrides"] is JArray overrides)
            foreach (var o in overrides)
                p.overrideSettings.Add(TemplateJson.Read<ImpactPropagator.OverrideSettings>(o, "a propagator override"));
        // A missing "active" means on; only an explicit false leaves the propagator off.
        go.SetActive(entry["active"] is not { } active || (bool)active);
        return p;
    }

    static JObject Plain(JObject entry)
    {
        // Copies into a new object, leaving the entry whole so its special keys can still be read
        // afterwards. For example, { "kind": "Campfire", "effect": "flame", "x": 2 } gives { "x":
        // 2 }.
        var plain = new JObject();
        foreach (var (key, value) in entry)
            if (Array.IndexOf(Special, key) < 0) plain[key] = value;
        return plain;
    }

    static GameObject SpawnedEffect(string name)
    {
        // An unknown name surfaces as a KeyNotFoundException, which is turned into the template
        // error callers expect.
        try { return ImpactEffects.Template(name); }
        catch (KeyNotFoundException) { throw new TemplateException($"it names the unknown effect \"{name}\""); }
    }

    static GameObject AttachedEffect(Transform parent, string name)
    {
        // The table holds builders, not finished effects: each call builds one under the given
        // parent.
        if (!ImpactEffects.Attached.TryGetValue(name, out var build)) throw new TemplateException($"it names the unknown effect \"{name}\"");
        return build(parent);
    }

    /// <summary>
    /// Names are given without an extension: "boom" loads boom.wav from the sound folder, and a
    /// null result becomes a template error.
    /// </summary>
    static AudioClip Clip(string name)
        => AudioClip.LoadContent(Path.Combine(PartRules.SoundFolder, name + ".wav")) ?? throw new TemplateException($"its sound \"{name}\" is not in {PartRules.SoundFolder}");
}
