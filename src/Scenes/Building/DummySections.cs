/*
 * Builds a jointed test dummy on a part, and fits seats with what they need to take one. Dummy
 * checks the settings, builds the humanoid, regroups its face, turns it into ragdoll limbs, and
 * then wires the Dummy component to the trunk, the tearable joints, sounds, base pose, animator
 * and air receiver. DummySeater looks up a socket and a seat that are already on the part and
 * stores a sitting pose, which SittingPose reads from a temporary figure. Bad settings end in a
 * TemplateException.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Engine.Animation.Humanoid;
using Engine.Ragdolls;
using Newtonsoft.Json.Linq;
using Trellmark.Features.Runtime.Buildings.Socket;

namespace Quabo.Scenes.Building;

/// <summary>
/// The part template sections of the test dummy ("dummy") and of seats that take one ("dummySeater").
/// </summary>
static class DummySections
{
    /// <summary>
    /// Only top-level names are checked against this list; the settings inside "airflow" go to
    /// TemplateJson.Apply instead.
    /// </summary>
    static readonly string[] DummyKeys = { "mass", "strength", "joints", "minDamageVelocity", "damageMult", "destroyTime", "hitSound", "tearSound", "airflow", "stiffness", "damping" };
    static readonly string[] SeaterKeys = { "socket", "seat", "pose", "massScale", "ignore" };
    static readonly Color FaceInk = new(0.07f, 0.07f, 0.07f);
    static readonly Color Mouth = new(0.55f, 0.12f, 0.1f);

    /// <summary>
    /// "dummy": the humanoid in the test-dummy palette as nested jointed limbs on the part. { "mass", "strength", "joints":
    /// the limbs whose joints can tear, "minDamageVelocity", "damageMult", "destroyTime", "hitSound", "tearSound",
    /// "airflow": { "resistance", "forceMult" } }.
    /// </summary>
    public static void Dummy(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"dummy\" is not an object");
        Check(json, DummyKeys, "the dummy");
        var jointNames = json["joints"] as JArray ?? throw new TemplateException("the dummy lists no \"joints\"");
        // The names are checked before anything is built, so the later lookups by bone can rely on
        // them. The hips are refused because the trunk is the limb that the others hang from and
        // has no joint to tear.
        foreach (var token in jointNames)
        {
            var name = (string?)token;
            if (name == null || name == HumanoidBones.Hips || !RagdollLimbBuilder.LimbBones.Contains(name))
                throw new TemplateException($"the dummy's joint entry \"{token}\" names no limb with a joint");
        }
        float mass = TemplateJson.Number(json, "mass", 35f, Limits.Positive);

        var figure = HumanoidBuilder.Build("Figure", HumanoidPalette.TestDummy);
        var headBone = figure.transform.FindDeep(HumanoidBones.Head)!;
        var face = Face(headBone);
        var limbs = RagdollLimbBuilder.Build(figure, part.transform, mass, nested: true);
        // Array.Find gives null when no limb has the name, and the "!" only quiets the compiler.
        // Callers must pass the hips or a name that went through the check above.
        RagdollLimb Limb(string bone) => Array.Find(limbs, l => l.name == bone)!;
        // Stiff joints: the dummy keeps whatever pose it is put in, as a mannequin does, until blows bend it.
        var drive = new JointDrive
        {
            positionSpring = TemplateJson.Number(json, "stiffness", 400f, Limits.NotNegative),
            positionDamper = TemplateJson.Number(json, "damping", 20f, Limits.NotNegative),
        };
        foreach (var limb in limbs)
        {
            // A limb without a joint has nothing to drive.
            if (limb.joint == null) continue;
            // The slerp drive takes effect only in this mode; it turns the joint about all axes
            // with one spring and damper.
            limb.joint.rotationDriveMode = RotationDriveMode.Slerp;
            limb.joint.slerpDrive = drive;
        }

        var dummy = part.gameObject.AddComponent<Dummy>();
        var trunk = Limb(HumanoidBones.Hips).body;
        dummy.mainRB = trunk;
        // A marker 0.12 above the trunk's origin, parented to the trunk so that it follows the
        // body.
        var com = new GameObject("com");
        com.transform.SetParent(trunk.transform, false);
        com.transform.localPosition = new Vector3(0f, 0.12f, 0f);
        dummy.com = com.transform;
        dummy.dummyRootBone = figure.transform;
        // The component's present value serves as the fallback here and in the next two settings,
        // so leaving one out keeps the default declared by Dummy.
        dummy.minDamageVelocity = TemplateJson.Number(json, "minDamageVelocity", dummy.minDamageVelocity, Limits.NotNegative);
        dummy.damageMult = TemplateJson.Number(json, "damageMult", dummy.damageMult, Limits.NotNegative);
        dummy.destroyTime = TemplateJson.Number(json, "destroyTime", dummy.destroyTime, Limits.NotNegative);
        float strength = TemplateJson.Number(json, "strength", 10f, Limits.NotNegative);
        // Only the listed limbs get an entry, all with the same strength. A name listed twice adds
        // two entries for one joint.
        foreach (var token in jointNames)
        {
            var limb = Limb((string)token!);
            dummy.joints.Add(new Dummy.JointSettings { joint = limb.joint, strength = strength, rb = limb.body });
        }
        // The head's joint is handed over only when the head is among the tearable joints;
        // otherwise the field is null.
        dummy.head = jointNames.Any(t => (string?)t == HumanoidBones.Head) ? Limb(HumanoidBones.Head).joint : null;
        dummy.audioClips.Add(LabSounds.Get((string?)json["hitSound"] ?? "knock"));
        dummy.loosePartSFX = LabSounds.Get((string?)json["tearSound"] ?? "rip");

        // The root must be set before ReadPose, which reads the figure as it stands now. That
        // makes the freshly built stance the dummy's base pose.
        var standing = part.gameObject.AddComponent<DummyPose>();
        standing.poseName = "Standing";
        standing.dummyRoot = figure.transform;
        standing.ReadPose();
        dummy.basePose = standing;

        var animator = part.gameObject.AddComponent<Animator>();
        animator.runtimeAnimatorController = AnimationContent.LoadController("Dummy");
        dummy.anim = animator;

        // The face wobbles in a stream of air; the limbs stay with physics.
        var shaking = trunk.gameObject.AddComponent<ShakingByHit>();
        shaking.shakeTransform = face;
        // Taken once the face group is in place under the head, so it holds the group's resting
        // rotation.
        shaking._initialLocalRotation = face.localRotation;
        // It is driven by the air receiver alone, so it has no damage receiver to listen to.
        shaking.enabled = false;
        var air = trunk.gameObject.AddComponent<DummyAirflowReceiver>();
        air.rb = trunk;
        air.dummy = shaking;
        // Centre and full size: the box reaches from y = -0.15 to y = 0.75, and 0.2 to either
        // side.
        air.bounds = new Bounds(new Vector3(0f, 0.3f, 0f), new Vector3(0.4f, 0.9f, 0.3f));
        // Applied last, over the receiver's defaults. Without an "airflow" object those defaults
        // stand.
        if (json["airflow"] is JObject airflow) TemplateJson.Apply(air, airflow, "the dummy's airflow");
    }

    /// <summary>Eyes and mouths for every mood, under one group that the air wobbles; the controller shows one set.</summary>
    static Transform Face(Transform head)
    {
        var group = new GameObject("Face Group").transform;
        group.SetParent(head, false);
        // The pieces keep their place in the world while they change parent, and a piece the
        // figure lacks is skipped.
        foreach (var name in new[] { "Face", "Left Eye", "Right Eye" })
            if (head.Find(name) is { } plain) plain.SetParent(group, true);
        var eyes = Holder(group, "EyesCalm");
        Dot(eyes, -0.045f, 0.15f, 0.035f);
        Dot(eyes, 0.045f, 0.15f, 0.035f);
        // The eyes are found under the group only because the loop above moved them there. Inside
        // EyesCalm they vanish together with that holder when another mood is shown.
        foreach (var side in new[] { "Left Eye", "Right Eye" })
            if (group.Find(side) is { } eye) eye.SetParent(eyes, true);
        var scared = Holder(group, "EyesScared");
        Dot(scared, -0.045f, 0.155f, 0.05f);
        Dot(scared, 0.045f, 0.155f, 0.05f);
        var dead = Holder(group, "EyesDead");
        // Two bars per eye, turned 45 degrees either way, cross into an X: four bars in all.
        foreach (float x in new[] { -0.045f, 0.045f })
            foreach (float turn in new[] { 45f, -45f })
                Bar(dead, new Vector3(x, 0.15f, 0.108f), new Vector3(0.05f, 0.012f, 0.01f), turn, FaceInk);
        Bar(Holder(group, "MouthCalm"), new Vector3(0f, 0.085f, 0.11f), new Vector3(0.06f, 0.012f, 0.01f), 0f, Mouth);
        var o = Primitives.Create(PrimitiveType.Sphere, Mouth, "O");
        o.transform.SetParent(Holder(group, "MouthScared"), false);
        o.transform.localPosition = new Vector3(0f, 0.08f, 0.108f);
        o.transform.localScale = new Vector3(0.035f, 0.045f, 0.02f);
        // The left bar's inner end is turned up by 25 degrees and so is the right bar's, so the
        // mouth is highest in the middle and droops at its corners.
        var frown = Holder(group, "MouthUnhappy");
        Bar(frown, new Vector3(-0.018f, 0.082f, 0.11f), new Vector3(0.04f, 0.012f, 0.01f), 25f, Mouth);
        Bar(frown, new Vector3(0.018f, 0.082f, 0.11f), new Vector3(0.04f, 0.012f, 0.01f), -25f, Mouth);
        Bar(Holder(group, "MouthDead"), new Vector3(0f, 0.082f, 0.11f), new Vector3(0.07f, 0.01f, 0.01f), 8f, FaceInk);
        // Leaves only the calm eyes and mouth showing at the start. The names must match the
        // holders made above, since a failed Find would break on the "!".
        foreach (var name in new[] { "EyesScared", "EyesDead", "MouthScared", "MouthUnhappy", "MouthDead" })
            group.Find(name)!.gameObject.SetActive(false);
        return group;
    }

    /// <summary>
    /// A holder has no offset or turn of its own, so the positions given to Dot and Bar count from
    /// the face group's origin.
    /// </summary>
    static Transform Holder(Transform parent, string name)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        return go.transform;
    }

    /// <summary>
    /// Places an eye at a fixed depth of 0.1. The scared eyes, at 0.05, pass the size test; the
    /// calm ones, at exactly 0.035, do not.
    /// </summary>
    static void Dot(Transform parent, float x, float y, float size)
    {
        if (size <= 0.035f) return; // the builder's own eyes are the calm ones
        var dot = Primitives.Create(PrimitiveType.Sphere, FaceInk, "Eye");
        dot.transform.SetParent(parent, false);
        dot.transform.localPosition = new Vector3(x, y, 0.1f);
        dot.transform.localScale = new Vector3(size);
    }

    /// <summary>
    /// The roll is in degrees about z, so the stroke turns within the plane of the face.
    /// </summary>
    static void Bar(Transform parent, Vector3 position, Vector3 size, float roll, Color color)
    {
        var bar = Primitives.Create(PrimitiveType.Cube, color, "Stroke");
        bar.transform.SetParent(parent, false);
        bar.transform.localPosition = position;
        bar.transform.localRotation = QuaternionUtil.Euler(0f, 0f, roll);
        bar.transform.localScale = size;
    }

    /// <summary>
    /// "dummySeater": a dummy placed on the named socket sits on the named seat. { "socket": a socket's name, "seat": a
    /// seat's name, "pose": a clip sampled into the sitting pose, "massScale", "ignore": names of the part's children
    /// whose colliders the seated dummy passes through }.
    /// </summary>
    public static void DummySeater(BuildingPart part, JToken section)
    {
        var json = section as JObject ?? throw new TemplateException("\"dummySeater\" is not an object");
        Check(json, SeaterKeys, "the dummy seater");
        var seater = part.gameObject.AddComponent<DummySeater>();
        var socketName = (string?)json["socket"] ?? throw new TemplateException("the dummy seater names no socket");
        // The socket and the seat are looked up and not created, so whatever puts them on the part
        // has to run before this section. A child that exists but lacks the component fails in the
        // same way as a missing child.
        seater.socket = part.transform.Find(socketName)?.GetComponent<BuildingSocket>()
            ?? throw new TemplateException($"the dummy seater's socket \"{socketName}\" is not a socket of the part");
        var seatName = (string?)json["seat"] ?? throw new TemplateException("the dummy seater names no seat");
        seater.seat = part.transform.Find(seatName)?.GetComponent<SitdownInterface>()
            ?? throw new TemplateException($"the dummy seater's seat \"{seatName}\" is not a seat of the part");
        seater.massScale = TemplateJson.Number(json, "massScale", seater.massScale, Limits.Positive);
        var clipName = (string?)json["pose"] ?? throw new TemplateException("the dummy seater names no pose");
        var clip = AnimationContent.LoadClip(clipName) ?? throw new TemplateException($"the dummy seater's pose \"{clipName}\" is not a clip");
        // Only the finished pose is kept; the seater needs neither the clip nor a figure
        // afterwards.
        seater.pose = SittingPose(part, clip);
        if (json["ignore"] is JArray ignore)
            foreach (var token in ignore)
            {
                var name = (string?)token;
                var child = name == null ? null : part.transform.Find(name);
                if (child == null) throw new TemplateException($"the dummy seater ignores \"{token}\", which the part does not have");
                // Passing true takes in colliders on inactive children too. The list is gathered
                // now, so a collider added to the child later is not in it.
                seater.ignoreColliders.AddRange(child.GetComponentsInChildren<Collider>(true));
            }
    }

    /// <summary>The clip's pose of a plain figure, read bone by bone.</summary>
    public static DummyPose SittingPose(BuildingPart part, AnimationClip clip)
    {
        // A throwaway figure that exists only to be posed and read; the pose component itself goes
        // on the part.
        var figure = HumanoidBuilder.Build("Pose Figure", HumanoidPalette.TestDummy);
        // Time 0 takes the clip's first frame, and it must come before ReadPose, or the figure's
        // built stance would be read instead.
        clip.SampleAnimation(figure, 0f);
        var pose = part.gameObject.AddComponent<DummyPose>();
        pose.poseName = clip.name;
        pose.dummyRoot = figure.transform;
        pose.ReadPose();
        // Cleared because the figure is destroyed next, so the pose does not keep a reference to a
        // dead object.
        pose.dummyRoot = null;
        EngineObject.DestroyImmediate(figure);
        return pose;
    }

    static void Check(JObject json, string[] keys, string what)
    {
        foreach (var (key, _) in json)
            if (Array.IndexOf(keys, key) < 0) throw new TemplateException($"{what} has no setting \"{key}\"");
    }
}
