/*
 * Covers how material changes affect batching in the draw list, mainly emission and colours that
 * change every frame. Colour is kept per instance and leaves a batch whole, whereas emission
 * belongs to the batch and splits it. The tests place cubes that start with one red material,
 * alter one cube's private copy and rebuild the list. A last test checks that copying a material
 * carries its emission, blend mode and flags.
 */
using System.Numerics;
using TestSupport;

namespace Engine.Tests.Rendering;

public class EmissionTests : EngineFixture
{
    readonly DrawList list = new();
    readonly Camera cam;

    public EmissionTests()
    {
        Screen.SetSize(1600, 900);
        cam = new GameObject("Cam").AddComponent<Camera>();
    }

    void Build() => list.Build(cam, cam.worldToCameraMatrix, cam.aspect);

    static MeshRenderer Cube(float x)
    {
        var go = Primitives.Create(PrimitiveType.Cube, Color.red, $"Cube {x}");
        go.transform.position = new Vector3(x, 0, 8);
        return go.GetComponent<MeshRenderer>()!;
    }

    [Fact]
    public void A_colour_changed_every_frame_on_the_renderers_own_copy_reuses_the_batch_and_allocates_nothing()
    {
        var blinking = Cube(0);
        Cube(2);
        var own = blinking.material;
        // This first build creates the batch before measuring begins, so the measured rounds cover
        // only its reuse.
        Build();
        var batch = Assert.Single(list.opaque);

        // The counter lives outside the measured lambda so that the colour keeps alternating, blue
        // on even values and green on odd ones. Each Build therefore sees a real change.
        int frame = 0;
        long bytes = Allocations.LeastOf(3, () =>
        {
            for (int i = 0; i < 20; i++)
            {
                own.color = (frame++ & 1) == 0 ? Color.blue : Color.green;
                Build();
            }
        });

        Assert.Equal(0, bytes);
        Assert.Same(batch, Assert.Single(list.opaque));
        Assert.Equal(2, batch.count);
    }

    [Fact]
    public void Emission_travels_with_its_batch_and_a_glowing_copy_draws_apart_from_the_dull_ones()
    {
        var glowing = Cube(0);
        Cube(2);
        Cube(-2);
        // Only this cube's copy starts to glow, so the three cubes split into a batch of one and a
        // batch of two.
        glowing.material.emissionColor = new Color(1f, 0.3f, 0.1f);

        Build();

        Assert.Equal(2, list.opaque.Count);
        Assert.Contains(list.opaque, b => b.count == 1 && b.emission == new Color(1f, 0.3f, 0.1f) && b.renderers[0] == glowing);
        Assert.Contains(list.opaque, b => b.count == 2 && b.emission == Color.black);

        // With emission back to black the cube rejoins the others, although it still holds its own
        // copy: batches go by emission, not by material identity.
        glowing.material.emissionColor = Color.black;
        Build();
        Assert.Equal(3, Assert.Single(list.opaque).count);
    }

    [Fact]
    public void A_copied_material_keeps_its_emission_blend_and_illumination_flags()
    {
        var source = new Material(Color.white)
        {
            emissionColor = Color.red,
            blendMode = MaterialBlendMode.Additive,
            globalIlluminationFlags = MaterialGlobalIlluminationFlags.RealtimeEmissive,
        };

        // There are two ways to copy, through the constructor and onto an existing material, and
        // both must carry the same properties.
        var copy = new Material(source);
        var other = new Material();
        other.CopyPropertiesFromMaterial(source);

        foreach (var m in new[] { copy, other })
        {
            Assert.Equal(Color.red, m.emissionColor);
            Assert.Equal(MaterialBlendMode.Additive, m.blendMode);
            Assert.Equal(MaterialGlobalIlluminationFlags.RealtimeEmissive, m.globalIlluminationFlags);
            // Additive surfaces blend over what is behind them even when fully opaque.
            Assert.True(m.isTransparent);
        }
    }
}
