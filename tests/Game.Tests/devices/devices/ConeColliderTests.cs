/*
 * Checks the cone-shaped trigger that ConeCollider builds from an angle and a distance, and the
 * box that CreatorHelper fits around a model. The Cone helper hands over the settings while the
 * object is inactive, so the mesh is ready to inspect once it returns.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Devices;

public class ConeColliderTests : GameFixture
{
    /// <summary>
    /// The settings have to be in place before activation. The rotation is set after parenting, and
    /// is therefore the one in the world.
    /// </summary>
    static ConeCollider Cone(float angle, float distance, Transform? parent = null, Quaternion? rotation = null)
    {
        var go = new GameObject("Exhaust");
        go.SetActive(false);
        if (parent != null) go.transform.SetParent(parent, false);
        go.transform.rotation = rotation ?? Quaternion.Identity;
        var cone = go.AddComponent<ConeCollider>();
        cone.SetSettings(new ColliderSettings { angle = angle, distance = distance });
        go.SetActive(true);
        return cone;
    }

    /// <summary>
    /// The angle is measured from the axis to the side, not across the whole cone: 2.5 x tan 9° =
    /// 0.396 and 4 x tan 15° = 1.072.
    /// </summary>
    [Theory]
    [InlineData(9f, 2.5f, 0.396f)]
    [InlineData(15f, 4f, 1.072f)]
    [InlineData(45f, 1f, 1f)]
    public void The_base_lies_at_the_distance_with_radius_distance_times_tan_angle_and_the_apex_stays(float angle, float distance, float radius)
    {
        var cone = Cone(angle, distance, rotation: Quaternion.CreateFromAxisAngle(Vector3.UnitY, 0.7f));
        var vertices = cone.meshCollider!.vertices;
        for (int i = 0; i < vertices.Length; i++)
        {
            if (ConeCollider.IsApex(i))
            {
                Assert.Equal(Vector3.Zero, vertices[i]);
                continue;
            }
            // Vertices are in the cone's own space, so the distance lies along Z even though the
            // object is turned by 0.7.
            Assert.Equal(distance, vertices[i].Z, 3);
            Assert.Equal(radius, new Vector2(vertices[i].X, vertices[i].Y).Length(), 3);
        }
        Assert.True(cone.meshCollider.convex && cone.meshCollider.isTrigger);
        // Built facing forward, then turned back.
        Assert.Equal(0.7f, 2f * MathF.Asin(cone.transform.rotation.Y), 3);
    }

    [Fact]
    public void Under_scaled_parents_it_keeps_its_size_in_the_world()
    {
        var outer = new GameObject("Outer");
        outer.transform.localScale = new Vector3(2f, 4f, 0.5f);
        var inner = new GameObject("Inner");
        inner.transform.SetParent(outer.transform, false);
        inner.transform.localScale = new Vector3(0.5f, 0.5f, 0.5f);
        var cone = Cone(9f, 2.5f, inner.transform);
        // The parents' scales multiply to (1, 2, 0.25), and the cone takes the inverse of each so
        // that its world scale is one.
        Assert.Equal(new Vector3(1f, 0.5f, 4f), cone.transform.localScale);
        Assert.Equal(Vector3.One, cone.transform.lossyScale);
    }

    [Fact]
    public void The_assembly_box_fits_the_models_renderers_and_without_any_stays_as_it_was()
    {
        var main = new GameObject("Device");
        main.transform.position = new Vector3(1f, 0f, 0f);
        var model = Primitives.Create(PrimitiveType.Cube, Color.white, "Model");
        model.transform.position = new Vector3(1f, 0.5f, 0f);
        model.transform.localScale = new Vector3(2f, 1f, 1f);
        // Removed at once rather than at the end of the frame, so that the model has only its
        // renderer left to measure when SetBounds runs.
        foreach (var c in model.GetComponents<Collider>()) EngineObject.DestroyImmediate(c);
        CreatorHelper.SetBounds(main, model, true);
        var box = main.GetComponent<BoxCollider>()!;
        // The model's centre is at (1, 0.5, 0) in the world and the device at (1, 0, 0), so the
        // centre in the device's space is (0, 0.5, 0).
        Assert.Equal(new Vector3(0f, 0.5f, 0f), box.center);
        Assert.Equal(new Vector3(2f, 1f, 1f), box.size);
        Assert.True(box.isTrigger);

        var bare = new GameObject("Bare");
        var warnings = new List<string>();
        void Catch(LogEntry e) => warnings.Add(e.Message);
        EngineLog.MessageLogged += Catch;
        CreatorHelper.SetBounds(bare, new GameObject("Empty"), false);
        EngineLog.MessageLogged -= Catch;
        Assert.Contains("No renderers found to fit the BoxCollider.", warnings);
        // The box is still added when there is nothing to fit, but it keeps the size of one.
        Assert.Equal(Vector3.One, bare.GetComponent<BoxCollider>()!.size);
    }
}
