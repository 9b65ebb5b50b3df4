/*
 * Fixes the rules for who owns a renderer's material and how textures are addressed by property
 * id. A material handed over as shared is copied when read through material or materials, whereas
 * one assigned through material is kept. The texture test checks that ids are stable per name and
 * that copied materials do not share their texture slots.
 */
namespace Engine.Tests.Rendering;

public class MaterialTests : EngineFixture
{
    [Fact]
    public void Reading_material_makes_one_private_copy_and_leaves_the_shared_one_alone()
    {
        var shared = new Material(Color.blue) { name = "Paint" };
        var a = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        var b = Primitives.Create(PrimitiveType.Cube).GetComponent<MeshRenderer>()!;
        a.sharedMaterial = shared;
        b.sharedMaterial = shared;

        // The first read makes the copy and puts it in the renderer's slot, so later reads, even
        // through sharedMaterial, return that same copy.
        var own = a.material;
        own.color = Color.red;

        Assert.Same(own, a.material);
        Assert.Same(own, a.sharedMaterial);
        Assert.Equal("Paint (Instance)", own.name);
        Assert.Equal(Color.blue, shared.color);
        Assert.Same(shared, b.sharedMaterial);
    }

    [Fact]
    public void Materials_copies_every_slot_and_assigning_material_keeps_it_as_is()
    {
        var r = new GameObject("R").AddComponent<MeshRenderer>();
        var m1 = new Material(Color.red);
        var m2 = new Material(Color.green);
        // Given as shared materials, both slots are copied on reading, even though no second
        // renderer uses them.
        r.sharedMaterials = new[] { m1, m2 };
        var copies = r.materials;
        Assert.Equal(2, copies.Length);
        Assert.NotSame(m1, copies[0]);
        Assert.NotSame(m2, copies[1]);
        Assert.Equal(Color.green, copies[1].color);

        var mine = new Material(Color.white);
        // Assigning through material makes it the renderer's own, so reading it back must not
        // create another copy.
        r.material = mine;
        Assert.Same(mine, r.material);
    }

    [Fact]
    public void Base_map_by_property_id_is_the_main_texture_and_other_ids_stay_apart()
    {
        int baseMap = Shader.PropertyToID("_BaseMap");
        int detail = Shader.PropertyToID("_DetailMap");
        Assert.Equal(baseMap, Shader.PropertyToID("_BaseMap"));
        Assert.NotEqual(baseMap, detail);
        Assert.NotEqual(detail, Shader.PropertyToID("_OtherMap"));

        var picture = new Texture2D(2, 2);
        var other = new Texture2D(1, 1);
        var m = new Material(Color.white);
        // The base map's id and mainTexture lead to the same slot, so the picture set here is
        // readable through either.
        m.SetTexture(baseMap, picture);
        m.SetTexture(detail, other);
        Assert.Same(picture, m.mainTexture);
        Assert.Same(other, m.GetTexture(detail));

        // A copy takes the textures along but changing it leaves the source alone.
        var copy = new Material(m);
        // Clearing one slot and replacing the other in the copy would show up in the source if the
        // two shared their texture storage.
        copy.SetTexture(detail, null);
        copy.SetTexture(baseMap, other);
        Assert.Same(picture, m.GetTexture(baseMap));
        Assert.Same(other, m.GetTexture(detail));
        Assert.Same(other, copy.mainTexture);
    }
}
