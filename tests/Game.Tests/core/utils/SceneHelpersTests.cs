/*
 * Exercises the scene helpers: mounting, effect spawning, skeleton sharing, navmesh baking,
 * activation on placement, speed measurement and component stripping. Each test builds its own
 * small hierarchy, calls one helper and inspects the resulting objects. Where a helper depends on
 * time or on deferred destruction, the test steps the engine with Runtime.Frame and a fixed 0.05 s
 * frame, so the number of frames between calls is part of what is being tested.
 */
using System.Numerics;
using _Game.Scripts.Utility;
using Engine;
using Engine.Navigation;

namespace Game.Tests.Core.Utils;

public class SceneHelpersTests : GameFixture
{
    // Frames of 0.05 s make 0.1 s exactly two frames.
    public SceneHelpersTests() : base(0.05) { }

    static void AssertNear(Vector3 expected, Vector3 actual) =>
        Assert.True(Vector3.Distance(expected, actual) < 1e-4f, $"expected {expected}, got {actual}");

    /// <summary>
    /// A quaternion and its negation describe the same rotation, hence the absolute value. A dot
    /// product of 0.9999 allows a difference of about 1.6 degrees.
    /// </summary>
    static void AssertSameRotation(Quaternion expected, Quaternion actual) =>
        Assert.True(MathF.Abs(Quaternion.Dot(expected, actual)) > 0.9999f, $"expected {expected}, got {actual}");

    /// <summary>
    /// The mount point is a child with its own offset and turn, so a helper that ignored either
    /// would miss the target. Its world yaw is 30 + 90 = 120 degrees.
    /// </summary>
    static (Transform obj, Transform objPoint) MakeMountable()
    {
        var obj = new GameObject("shelf").transform;
        obj.position = new Vector3(3, 0, 1);
        obj.rotation = QuaternionUtil.Euler(0, 30, 0);
        var point = new GameObject("mount").transform;
        // Passing false keeps the child's local pose instead of its world pose.
        point.SetParent(obj, false);
        point.localPosition = new Vector3(0, 0.5f, -0.2f);
        point.localRotation = QuaternionUtil.Euler(0, 90, 0);
        return (obj, point);
    }

    [Fact]
    public void ManualMount_puts_the_object_mount_point_onto_the_target_pose()
    {
        var (obj, objPoint) = MakeMountable();
        var target = new GameObject("wall-point").transform;
        target.position = new Vector3(-2, 1.5f, 4);
        target.rotation = QuaternionUtil.Euler(10, 200, 0);

        // The object itself has to move so that its child lands on the target; the identity
        // argument adds no extra turn.
        MountingTools.ManualMount(target, obj, objPoint, Quaternion.Identity);

        AssertNear(target.position, objPoint.position);
        AssertSameRotation(target.rotation, objPoint.rotation);
    }

    [Fact]
    public void ManualMount_of_an_aligned_object_leaves_it_in_place()
    {
        var (obj, objPoint) = MakeMountable();
        var target = new GameObject("t").transform;
        // The target takes the mount point's current world pose, so the correct movement is zero
        // and any drift in the maths shows up.
        target.SetPositionAndRotation(objPoint.position, objPoint.rotation);
        var before = (obj.position, obj.rotation);

        MountingTools.ManualMount(target, obj, objPoint, Quaternion.Identity);

        AssertNear(before.position, obj.position);
        AssertSameRotation(before.rotation, obj.rotation);
    }

    [Fact]
    public void Mount_sets_the_rotation_then_lands_the_mount_point_on_the_target()
    {
        var (obj, objPoint) = MakeMountable();
        var target = new GameObject("t").transform;
        target.position = new Vector3(1, 2, 3);
        var rotation = QuaternionUtil.Euler(0, -45, 0);

        // Unlike ManualMount, the given rotation goes to the object itself and the target's
        // rotation is not matched, so just the position of the mount point is compared. Rotating
        // has to come before positioning, because turning the object swings the mount point away.
        MountingTools.Mount(target, obj, objPoint, rotation);

        AssertSameRotation(rotation, obj.rotation);
        AssertNear(target.position, objPoint.position);
    }

    [Fact]
    public void Effects_are_limited_to_one_per_tenth_of_a_second_of_game_time()
    {
        var template = new GameObject("Sparks");
        // Clones are counted by the name suffix that instantiation adds, which leaves the template
        // itself out.
        int Count() => SceneManager.AllObjects().Count(g => g.name == "Sparks(Clone)");

        VFXSpawner.SpawnVFX(template, Vector3.Zero, Quaternion.Identity);
        VFXSpawner.SpawnVFX(template, Vector3.One, Quaternion.Identity);
        Assert.Equal(1, Count());

        // This brings the elapsed time to 0.05 s, still inside the limit, so the next call is
        // dropped.
        Runtime.Frame();
        VFXSpawner.SpawnVFX(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(1, Count());

        // Now 0.1 s have passed since the first effect, and the call succeeds. The dropped call at
        // 0.05 s did not restart the wait; otherwise this one would fail too.
        Runtime.Frame();
        VFXSpawner.SpawnVFX(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, Count());
    }

    [Fact]
    public void Stopped_time_holds_the_effect_limit()
    {
        var template = new GameObject("Sparks");
        VFXSpawner.SpawnVFX(template, Vector3.Zero, Quaternion.Identity);
        Time.timeScale = 0f;
        // Twenty frames would be a full second of real time, but scaled time stands still, so the
        // limit does not expire.
        Runtime.Frames(20);
        VFXSpawner.SpawnVFX(template, Vector3.Zero, Quaternion.Identity);
        Assert.Single(SceneManager.AllObjects(), g => g.name == "Sparks(Clone)");

        Time.timeScale = 1f;
        Runtime.Frames(2);
        VFXSpawner.SpawnVFX(template, Vector3.Zero, Quaternion.Identity);
        Assert.Equal(2, SceneManager.AllObjects().Count(g => g.name == "Sparks(Clone)"));
    }

    [Fact]
    public void Skeleton_is_shared_with_every_live_destination()
    {
        var bones = new[] { new GameObject("Hips").transform, new GameObject("Spine").transform };
        var source = new GameObject("body").AddComponent<SkinnedMeshRenderer>();
        source.bones = bones;
        source.rootBone = bones[0];
        var hat = new GameObject("hat").AddComponent<SkinnedMeshRenderer>();
        var gone = new GameObject("gone").AddComponent<SkinnedMeshRenderer>();
        var assign = new GameObject("a").AddComponent<AssignSkeleton>();
        assign.skeletonSource = source;
        assign.skeletonDestinations.AddRange(new[] { hat, gone });
        // The destroyed renderer stays in the destination list, so Assign has to step over a dead
        // entry without throwing.
        EngineObject.DestroyImmediate(gone.gameObject);

        assign.Assign();

        // Reference equality: the destination ends up with the source's own array and root bone,
        // not with equal copies.
        Assert.Same(bones, hat.bones);
        Assert.Same(bones[0], hat.rootBone);
    }

    sealed class RecordingSurface(Func<string> snapshot) : INavMeshSurface
    {
        public string? seenDuringBake;
        /// <summary>
        /// Takes the snapshot inside the build call, the one moment when the temporary switches are
        /// visible.
        /// </summary>
        public void BuildNavMesh() => seenDuringBake = snapshot();
    }

    [Fact]
    public void Bake_switches_objects_for_the_build_only()
    {
        var hide = new GameObject("hide");
        var show = new GameObject("show");
        show.SetActive(false);
        // Records both flags as hide/show; False/True therefore means the first object was off and
        // the second on during the build.
        var surface = new RecordingSurface(() => $"{hide.activeSelf}/{show.activeSelf}");
        var bake = new GameObject("bake").AddComponent<BakeNavmesh>();
        bake.surface = surface;
        bake.toDisable.Add(hide);
        bake.toEnable.Add(show);

        bake.Bake();

        Assert.Equal("False/True", surface.seenDuringBake);
        Assert.True(hide.activeSelf);
        Assert.False(show.activeSelf);
    }

    [Theory]
    [InlineData(BuildingPart.StateType.PLACED, true)]
    [InlineData(BuildingPart.StateType.PREVIEW, false)]
    public void ActivateOnPlace_activates_only_for_a_placed_part(BuildingPart.StateType state, bool expected)
    {
        var log = CaptureLog();
        var part = new GameObject("part").AddComponent<BuildingPart>();
        part.m_State = state;
        var light = new GameObject("light");
        light.SetActive(false);
        var go = new GameObject("a");
        // The object stays inactive until its fields are filled in, so the component's start-up
        // code cannot run with bp unset.
        go.SetActive(false);
        var a = go.AddComponent<ActivateOnPlace>();
        a.bp = part;
        a.toActivate.Add(light);
        go.SetActive(true);
        Runtime.Frame();

        Assert.Equal(expected, light.activeSelf);
        // The state is logged at Error level for a preview part as well as a placed one, so the
        // message does not depend on activation.
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Start " + state);
    }

    [Fact]
    public void Speed_detector_smooths_linear_speed_and_settles_to_zero_when_still()
    {
        var go = new GameObject("mover");
        var d = go.AddComponent<SpeedDetector>();
        // One frame passes before any movement, so that the steps in the loop are measured from a
        // settled starting pose.
        Runtime.Frame();

        for (int i = 0; i < 100; i++)
        {
            go.transform.position += new Vector3(0.1f, 0, 0); // 2 m/s at 0.05 s frames
            Runtime.Frame();
        }
        // Smoothing makes the reading approach 2 gradually, so a hundred frames are run and two
        // decimals compared.
        Assert.Equal(2f, d.speed, 2);

        for (int i = 0; i < 200; i++) Runtime.Frame();
        Assert.True(d.speed < 1e-3f);
        Assert.Equal(0f, d.angularSpeed);
    }

    [Fact]
    public void Speed_detector_skips_paused_frames_but_keeps_the_pose()
    {
        var go = new GameObject("mover");
        var d = go.AddComponent<SpeedDetector>();
        Runtime.Frame();
        // With time stopped the frame length is zero, and dividing by it would give infinity or
        // NaN. The detector has to leave the speed alone yet still store the new pose.
        Time.timeScale = 0f;
        go.transform.position = new Vector3(5, 0, 0);
        go.transform.rotation = QuaternionUtil.Euler(0, 90, 0);
        Runtime.Frame();

        Assert.Equal(0f, d.speed);
        Assert.False(float.IsNaN(d.angularSpeed));
        Assert.Equal(new Vector3(5, 0, 0), d.prevPos);

        Time.timeScale = 1f;
        // Because prevPos already holds the jump, this frame sees no movement. With the old pose
        // kept, it would read 5 / 0.05 = 100 m/s before smoothing.
        Runtime.Frame();
        Assert.Equal(0f, d.speed);
    }

    [Fact]
    public void Speed_detector_reads_turning_as_degrees_per_frame()
    {
        var go = new GameObject("spinner");
        var d = go.AddComponent<SpeedDetector>();
        Runtime.Frame();
        for (int i = 0; i < 100; i++)
        {
            // One degree is added per frame. The expected reading is 1, not the 20 degrees per
            // second this amounts to, so angularSpeed is not divided by the frame time.
            go.transform.rotation = QuaternionUtil.Euler(0, (i + 1) * 1f, 0);
            Runtime.Frame();
        }
        Assert.Equal(1f, d.angularSpeed, 2);
    }

    /// <summary>
    /// An empty component that is neither visual nor a building part, used to show what stripping
    /// removes.
    /// </summary>
    sealed class Script : Behaviour { }

    [Fact]
    public void Stripping_keeps_building_parts_and_visual_components_of_the_one_object()
    {
        var go = new GameObject("part", typeof(MeshFilter), typeof(MeshRenderer), typeof(BuildingPart), typeof(Script));
        var child = new GameObject("child", typeof(Script));
        child.transform.SetParent(go.transform);

        go.RemoveAllComponentsExceptBuildingPart();
        // Removal here is deferred: the script is still attached right after the call and is gone
        // once a frame has run.
        Assert.NotNull(go.GetComponent<Script>());
        Runtime.Frame();

        Assert.Null(go.GetComponent<Script>());
        Assert.NotNull(go.GetComponent<BuildingPart>());
        Assert.NotNull(go.GetComponent<MeshRenderer>());
        Assert.NotNull(go.GetComponent<MeshFilter>());
        // The child keeps its script, since this helper does not descend into the hierarchy.
        Assert.NotNull(child.GetComponent<Script>());
    }

    [Fact]
    public void Unnecessary_components_go_through_the_whole_tree_at_once_when_asked()
    {
        var go = new GameObject("root", typeof(Script), typeof(SkinnedMeshRenderer));
        var child = new GameObject("child", typeof(Script), typeof(BuildingPart));
        child.transform.SetParent(go.transform);

        // The predicate names extra components to keep. The skinned renderer survives although the
        // predicate rejects it, so visual components are spared regardless. With true, the
        // removals are complete on return and no frame is needed.
        go.RemoveUnnecessaryComponents(c => c is BuildingPart, true);

        Assert.Null(go.GetComponent<Script>());
        Assert.NotNull(go.GetComponent<SkinnedMeshRenderer>());
        Assert.Null(child.GetComponent<Script>());
        Assert.NotNull(child.GetComponent<BuildingPart>());
    }

    [Fact]
    public void Preview_gets_the_preview_material_and_loses_everything_but_visuals()
    {
        var material = new Material { name = "ExperimentPreview" };
        // Make finds the material through this resource path, so it has to be registered before
        // the call.
        Resources.RegisterAsset("Materials/ExperimentPreview", material);
        var go = new GameObject("exp", typeof(MeshFilter), typeof(MeshRenderer), typeof(Script));
        var child = new GameObject("c", typeof(MeshFilter), typeof(MeshRenderer), typeof(BuildingPart));
        child.transform.SetParent(go.transform);
        var maker = go.AddComponent<MakePreview>();

        maker.Make();

        Assert.Same(material, go.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Same(material, child.GetComponent<MeshRenderer>()!.sharedMaterial);
        Assert.Null(go.GetComponent<Script>());
        // A building part is removed here, whereas the stripping helper above keeps it.
        Assert.Null(child.GetComponent<BuildingPart>());
        // A destroyed engine object converts to false, so this shows that the maker removed itself
        // too.
        Assert.False(maker);
    }
}
