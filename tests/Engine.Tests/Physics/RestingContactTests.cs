using System.Numerics;
using Engine;

namespace Engine.Tests.Physics;

/// <summary>Bodies that start out touching what they rest on stand from the first step: a stack let go at once holds.</summary>
public class RestingContactTests : PhysicsFixture
{
    sealed class Meetings : Behaviour, ICollisionEnterHandler
    {
        public float fastest;
        public void OnCollisionEnter(Collision c) => fastest = MathF.Max(fastest, c.relativeVelocity.Length());
    }

    static readonly Vector3 BoxSize = new(0.5f, 0.4f, 0.5f);

    /// <summary>A column of boxes, each exactly on the one below, the lowest on the floor; kinematic when told.</summary>
    static List<Rigidbody> Column(int count, bool kinematic)
    {
        var column = new List<Rigidbody>();
        for (int i = 0; i < count; i++)
        {
            var box = Box(new Vector3(0f, BoxSize.Y * (i + 0.5f), 0f), BoxSize, name: "Box" + i);
            box.isKinematic = kinematic;
            box.gameObject.AddComponent<Meetings>();
            column.Add(box);
        }
        return column;
    }

    [Theory]
    [InlineData(false, 16)]
    [InlineData(true, 16)]
    [InlineData(true, 10)]
    public void A_column_let_go_at_once_stands_and_no_box_meets_another_at_speed(bool heldFirst, int count)
    {
        Floor();
        var column = Column(count, heldFirst);
        if (heldFirst)
        {
            Steps(3);
            foreach (var box in column) box.isKinematic = false;
        }
        float lowest = 0f;
        for (int i = 0; i < 60; i++)
        {
            Steps(1);
            lowest = MathF.Min(lowest, column[^1].position.Y - BoxSize.Y * (count - 0.5f));
        }
        // A column that only finds its contacts as its boxes sink into each other drops its top a level of fall a
        // step, and the top boxes meet the ones below at over a metre a second.
        float fastest = column.Max(b => b.GetComponent<Meetings>()!.fastest);
        Assert.True(fastest < 0.4f, $"boxes met at {fastest:F2} m/s");
        Assert.True(lowest > -0.08f, $"the top sank {-lowest:F3} m");
        for (int i = 1; i < count; i++)
            Assert.True(column[i].position.Y - column[i - 1].position.Y > BoxSize.Y - 0.02f,
                $"box {i} at {column[i].position.Y:F3} sits in box {i - 1} at {column[i - 1].position.Y:F3}");
    }

    [Fact]
    public void Bodies_kept_apart_are_given_no_contact_though_they_touch()
    {
        Floor();
        var low = Box(new Vector3(0f, 0.2f, 0f), BoxSize, name: "Low");
        var high = Box(new Vector3(0f, 0.6f, 0f), BoxSize, name: "High");
        Engine.Physics.IgnoreCollision(low.GetComponent<Collider>()!, high.GetComponent<Collider>()!, true);
        Steps(30);
        // Ignored, the high box falls through the low one onto the floor.
        Assert.True(high.position.Y < 0.25f, $"the high box stays at {high.position.Y:F3}");
    }
}
