using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Doors;

public class WaitPointTests : GameFixture
{
    // Front (+Z) points A, B; back points C, D; E lies exactly in the door's plane, which counts as the front.
    static readonly Dictionary<string, Vector3> Places = new()
    {
        ["A"] = new(-1f, 0f, 1f),
        ["B"] = new(1f, 0f, 1f),
        ["C"] = new(-1f, 0f, -1f),
        ["D"] = new(1f, 0f, -1f),
        ["E"] = new(2f, 0f, 0f),
    };

    public static TheoryData<string, string, Vector3, string> Cases => new()
    {
        // points in list order, busy, waiter, chosen
        { "ABCD", "", new(0.9f, 0f, 2f), "B" },
        { "ABCD", "", new(-0.9f, 0f, -2f), "C" },
        { "ABCD", "B", new(0.9f, 0f, 2f), "A" },
        { "ABCD", "ABC", new(0.9f, 0f, -2f), "D" },
        // Filtering stops at the last point: it is handed out again though busy or on the other side.
        { "ABCD", "ABCD", new(0.9f, 0f, 2f), "D" },
        { "CA", "", new(0f, 0f, -3f), "C" },
        { "AC", "", new(0f, 0f, -3f), "C" },
        { "AC", "C", new(0f, 0f, -3f), "C" },
        // The door's plane is the front side, for waiters and points alike.
        { "CEA", "", new(3f, 0f, 0f), "E" },
        // Of equal distances the first in the list wins.
        { "BA", "", new(0f, 0f, 3f), "B" },
        { "AB", "", new(0f, 0f, 3f), "A" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_waiter_gets_the_nearest_free_point_on_its_own_side(string points, string busy, Vector3 waiterAt, string chosen)
    {
        var door = DoorRig.Build();
        var made = Places.ToDictionary(kv => kv.Key, kv => DoorRig.Point(kv.Key, kv.Value));
        foreach (var c in points) door.waitPoints.Add(made[c.ToString()]);
        foreach (var c in busy) door.busyWaitPoints.Add(made[c.ToString()]);
        var waiter = DoorRig.Point("Waiter", waiterAt);

        var point = door.GetWaitPoint(waiter);
        Assert.Equal(chosen, point.name);
        Assert.Single(door.busyWaitPoints, p => p == point);
    }

    [Fact]
    public void Without_points_the_waiter_waits_where_it_stands()
    {
        var door = DoorRig.Build();
        var waiter = DoorRig.Point("Waiter", new Vector3(0f, 0f, 4f));
        Assert.Same(waiter, door.GetWaitPoint(waiter));
    }

    [Fact]
    public void A_freed_point_is_handed_out_again()
    {
        var door = DoorRig.Build();
        var a = DoorRig.Point("A", Places["A"]);
        var b = DoorRig.Point("B", Places["B"]);
        door.waitPoints.AddRange(new[] { a, b });
        var first = DoorRig.Point("First", new Vector3(-1f, 0f, 2f));
        var second = DoorRig.Point("Second", new Vector3(-1f, 0f, 2f));
        Assert.Same(a, door.GetWaitPoint(first));
        Assert.Same(b, door.GetWaitPoint(second));
        door.FreeWaitPoint(a);
        door.FreeWaitPoint(a);
        Assert.Equal(new[] { b }, door.busyWaitPoints);
        Assert.Same(a, door.GetWaitPoint(second));
    }
}
