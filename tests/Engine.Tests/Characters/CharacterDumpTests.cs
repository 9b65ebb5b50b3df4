/*
 * Checks that the character dump describes the ragdolls, movers and IK solvers of a scene. One of
 * each is built and given settings that can be recognised later, physics runs for a few steps, and
 * CharacterDump.Build returns entries that are found by the path of their object. The values are
 * read back from the JSON and compared with what was set.
 */
using System.Numerics;
using Engine.Animation.Humanoid;
using Engine.Animation.IK;
using Engine.Characters;
using Engine.Ragdolls;
using Engine.Tests.Physics;
using static Engine.Tests.Characters.CharacterRig;

namespace Engine.Tests.Characters;

public class CharacterDumpTests : PhysicsFixture
{
    [Fact]
    public void The_dump_holds_ragdolls_movers_and_solvers()
    {
        Ground(Vector3.Zero, new Vector3(20f, 1f, 20f));
        var mover = Mover(new Vector3(0f, 0.01f, 0f));
        // Smoothing is on unless switched off, so a false in the dump proves that the value was
        // read from this mover.
        mover.SetSmoothPhysics(false);
        var owner = new GameObject("Ragdoll");
        // Three metres to the side, so that the ragdoll and the mover at the origin don't touch.
        owner.transform.position = new Vector3(3f, 0f, 0f);
        var target = HumanoidBuilder.Build("Target", HumanoidPalette.Teammate(3));
        target.transform.SetParent(owner.transform, false);
        var ragdoll = ActiveRagdoll.Create(owner, target, HumanoidPalette.Teammate(3));
        ragdoll.pinWeight = 0.75f;
        var reacher = HumanoidBuilder.Build("Reacher", HumanoidPalette.Teammate(1));
        var ik = reacher.AddComponent<BipedIK>();
        var goal = new GameObject("Goal");
        ik.rightHand.target = goal.transform;
        ik.rightHand.positionWeight = 1f;
        ik.rightHand.rotationWeight = 0.5f;
        Steps(10);
        ragdoll.Kill();
        // The step after Kill lets the ragdoll take on its new state before the dump is built.
        Steps(1);

        var dump = CharacterDump.Build();

        var r = dump.Single(x => (string?)x["path"] == "Ragdoll");
        // State and mode are written as numbers.
        Assert.Equal((1, 0, 0.75f), ((int)r["state"]!, (int)r["mode"]!, (float)r["pinWeight"]!));
        Assert.Equal(RagdollLimbBuilder.LimbBones.Count, r["limbs"]!.Count());
        Assert.Contains(r["limbs"]!, l => (string?)l["name"] == "Head");

        var m = dump.Single(x => (string?)x["path"] == "Mover");
        Assert.True((bool)m["onGround"]!);
        Assert.False((bool)m["smoothPhysics"]!);
        Assert.Equal(3, m["velocity"]!.Count());
        Assert.True((float)m["groundDistance"]! < 0.1f);

        var s = dump.Single(x => (string?)x["path"] == "Reacher");
        var hand = s["goals"]!.Single(g => (string?)g["goal"] == "rightHand");
        // The two weights differ, so swapped fields would show.
        Assert.Equal(("Goal", 1f, 0.5f), ((string?)hand["target"], (float)hand["positionWeight"]!, (float)hand["rotationWeight"]!));
        Assert.True(AfterRunDumps.IsRegistered(CharacterDump.Option));
    }
}
