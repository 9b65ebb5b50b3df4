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
        r.sharedMaterials = new[] { m1, m2 };
        var copies = r.materials;
        Assert.Equal(2, copies.Length);
        Assert.NotSame(m1, copies[0]);
        Assert.NotSame(m2, copies[1]);
        Assert.Equal(Color.green, copies[1].color);

        var mine = new Material(Color.white);
        r.material = mine;
        Assert.Same(mine, r.material);
    }
}
