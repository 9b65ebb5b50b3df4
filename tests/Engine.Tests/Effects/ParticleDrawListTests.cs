/*
 * Checks how live particles become draw batches. Puff makes a still burst at one point, a frame
 * emits it, and Build then fills the list for the camera; building before a frame would find no
 * particles. The camera stands at the origin looking along +Z unless a test turns it, so a
 * system's Z is its depth.
 */
using System.Numerics;
using Engine.Effects;

namespace Engine.Tests.Effects;

public class ParticleDrawListTests : EngineFixture
{
    /// <summary>
    /// xUnit makes a new instance for each test, so neither the list nor the camera carries over.
    /// </summary>
    readonly ParticleDrawList list = new();
    readonly Camera cam;

    public ParticleDrawListTests()
    {
        Screen.SetSize(1600, 900);
        cam = new GameObject("Cam").AddComponent<Camera>();
    }

    void Build() => list.Build(cam, cam.worldToCameraMatrix, cam.aspect);

    static ParticleSystem Puff(string name, Vector3 at, Material material, int count = 10)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var ps = go.AddComponent<ParticleSystem>();
        ps.main.startSpeed = 0f;
        ps.main.startColor = new Color(1f, 0.5f, 0.25f);
        ps.shape.enabled = false;
        ps.emission.rateOverTime = 0f;
        ps.emission.SetBursts(new[] { new ParticleSystem.Burst(0f, count) });
        go.AddComponent<ParticleSystemRenderer>().sharedMaterial = material;
        return ps;
    }

    [Fact]
    public void Systems_sharing_a_material_go_in_one_batch_and_a_system_out_of_view_is_left_out()
    {
        var smoke = new Material(Color.white);
        Puff("A", new Vector3(-2f, 0f, 8f), smoke);
        Puff("B", new Vector3(2f, 0f, 9f), smoke);
        Puff("C", new Vector3(0f, 1f, 10f), smoke);
        Puff("Behind", new Vector3(0f, 0f, -8f), smoke);
        Runtime.Frame();

        Build();

        var batch = Assert.Single(list.batches);
        Assert.Equal(3, batch.systems);
        // Three visible systems of ten particles each; the one at Z = -8 adds nothing.
        Assert.Equal(30, batch.count);
        Assert.Equal(30, list.particleCount);
        Assert.All(Enumerable.Range(0, batch.count), i => Assert.True(batch.PositionAt(i).Z > 0f));
        Assert.Equal(new Color(1f, 0.5f, 0.25f), batch.ColorAt(0));
    }

    [Fact]
    public void Systems_are_drawn_farthest_first_so_materials_interleaved_in_depth_keep_their_order()
    {
        var fire = new Material(Color.white) { blendMode = MaterialBlendMode.Additive };
        var smoke = new Material(Color.white);
        Puff("Near smoke", new Vector3(0f, 0f, 4f), smoke);
        Puff("Far smoke", new Vector3(0f, 0f, 20f), smoke);
        Puff("Middle fire", new Vector3(0f, 0f, 10f), fire);
        Runtime.Frame();

        Build();

        // The two smoke systems share a material but can't share a batch: fire at depth 10 lies
        // between 20 and 4, and merging them would draw one on the wrong side of it.
        Assert.Equal(new[] { smoke, fire, smoke }, list.batches.Select(b => b.material));
        Assert.Equal(20f, list.batches[0].PositionAt(0).Z, 3);
        Assert.Equal(4f, list.batches[2].PositionAt(0).Z, 3);
    }

    [Fact]
    public void Each_quad_faces_the_camera_at_its_particles_size()
    {
        // A 90 degree yaw points the camera along +X, so the system at x = 8 is in front and the
        // camera's right becomes -Z.
        cam.transform.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        var ps = Puff("Side", new Vector3(8f, 0f, 0f), new Material(Color.white), 1);
        // Changed after Puff but before the frame that emits the particle, so it still applies to
        // it.
        ps.main.startSize = 0.5f;
        Runtime.Frame();

        Build();

        var m = Assert.Single(list.batches).instances[0];
        // Columns in raylib's layout: the quad's right and up run along the camera's, its normal along its view.
        var right = new Vector3(m.M11, m.M21, m.M31);
        var up = new Vector3(m.M12, m.M22, m.M32);
        Assert.Equal(0.5f, right.Length(), 4);
        Assert.Equal(0.5f, up.Length(), 4);
        Assert.Equal(-1f, Vector3.Normalize(right).Z, 4);
        Assert.Equal(1f, Vector3.Normalize(up).Y, 4);
    }
}
