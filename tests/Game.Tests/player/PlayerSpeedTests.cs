/*
 * Measures the speed and direction of the complete player from PlayerRig under simulated frames,
 * on flat slabs, on the laboratory's slopes and in flight. The tests set the view first, let the
 * player settle for 10 frames, hold the stick until the pace is steady and only then measure.
 * Frames count as a sixtieth of a second, so 60 frames of travel give metres per second directly.
 * The last test ties the hand-written list of floors to the materials found in the built level.
 */
using System.Numerics;
using CrossPlatformInput;
using Engine;
using Quabo.Scenes.Laboratory;

namespace Game.Tests.Player;

/// <summary>The shipped player holding a move key on a slab of each floor the laboratory is made of, walking and flying.</summary>
public class PlayerSpeedTests : GameFixture
{
    // null: a collider without a material.
    static readonly string?[] Floors = { null, "Level/LabFloor" };

    /// <summary>
    /// Eight directions in steps of 45 degrees. The diagonals are longer than 1, so they also show
    /// that a larger deflection does not walk faster.
    /// </summary>
    static readonly Vector2[] Sticks =
    {
        new(0f, 1f), new(1f, 1f), new(1f, 0f), new(1f, -1f),
        new(0f, -1f), new(-1f, -1f), new(-1f, 0f), new(-1f, 1f),
    };

    /// <summary>
    /// Two floors, 60 headings and 8 stick directions make 960 cases, so a pace that depends on the
    /// angle to the world axes cannot slip through.
    /// </summary>
    public static TheoryData<string, int, int> Cases()
    {
        var data = new TheoryData<string, int, int>();
        foreach (var floor in Floors)
            for (int heading = 0; heading < 360; heading += 6)
                for (int stick = 0; stick < Sticks.Length; stick++)
                    data.Add(floor ?? "", heading, stick);
        return data;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void Holding_a_move_key_walks_five_metres_a_second_in_the_sticks_direction(string floor, int heading, int stick)
    {
        Slab(floor.Length == 0 ? null : Resources.Load<PhysicMaterial>(floor));
        var player = PlayerRig.Build(Vector3.Zero);
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(0f, heading, 0f));
        var input = player.GetComponent<Demo_InputHandler>()!;
        input.LockMobileControls = true;
        Runtime.Frames(10);

        input.Move = Sticks[stick];
        // The first second is only for getting up to speed; the distance covered in the second one
        // is the measurement.
        Runtime.Frames(60);
        var from = player.transform.position;
        Runtime.Frames(60);
        var moved = player.transform.position - from;
        moved.Y = 0f;

        Assert.InRange(moved.Length(), 4.9f, 5.1f);
        // Atan2 takes X first, so the stick's angle runs clockwise from straight ahead, as the
        // heading does. Heading 90 with the stick to the right gives 180 degrees and expects (0,
        // 0, -1).
        float yaw = heading * QuaternionUtil.Deg2Rad + MathF.Atan2(Sticks[stick].X, Sticks[stick].Y);
        var expected = new Vector3(MathF.Sin(yaw), 0f, MathF.Cos(yaw));
        // A dot product of 0.999 allows about 2.6 degrees between the path and the expected
        // direction.
        Assert.InRange(Vector3.Dot(Vector3.Normalize(moved), expected), 0.999f, 1.001f);
    }

    // Marker on the level, heading: up and down the test hall's ramp, up its stairs. Down the stairs the body
    // leaves their top edge at walking speed and lands on them further down, which no steady pace survives.
    [Theory]
    [InlineData("TestHall/Gallery/RampBottom", 0f)]
    [InlineData("TestHall/Gallery/RampTop", 180f)]
    [InlineData("TestHall/Gallery/StairsBottom", 0f)]
    public void On_the_laboratorys_slopes_the_walk_keeps_five_metres_a_second_across_the_ground(string marker, float heading)
    {
        var layout = LaboratoryLevel.Build();
        var start = layout.Level.transform.Find(marker)!.position;
        // Starting 5 cm above the marker keeps the body from beginning inside the floor.
        var player = PlayerRig.Build(start + new Vector3(0f, 0.05f, 0f));
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(0f, heading, 0f));
        var input = player.GetComponent<Demo_InputHandler>()!;
        input.LockMobileControls = true;
        Runtime.Frames(10);

        input.Move = new Vector2(0f, 1f);
        Runtime.Frames(30);
        var from = player.transform.position;
        Runtime.Frames(30);
        var moved = player.transform.position - from;

        // Guards the measurement: a player who missed the ramp or stairs would walk five metres a
        // second on level ground and pass without testing a slope.
        Assert.True(MathF.Abs(moved.Y) > 0.5f, "not on the slope: " + moved);
        // Only the ground distance counts, without the climb. The 30 frames are half a second,
        // hence the doubling: 2.5 m reads as 5.
        Assert.InRange(new Vector2(moved.X, moved.Z).Length() * 2f, 4.9f, 5.1f);
    }

    /// <summary>
    /// Negative pitch looks up, so both views climb. The three durations check that the speed is
    /// reached within a second and neither fades nor grows later.
    /// </summary>
    [Theory]
    [InlineData(-10f, 1f)]
    [InlineData(-10f, 2f)]
    [InlineData(-10f, 5f)]
    [InlineData(-40f, 1f)]
    [InlineData(-40f, 2f)]
    [InlineData(-40f, 5f)]
    public void The_flight_holds_115_percent_of_the_walking_speed_along_the_view(float pitch, float seconds)
    {
        Slab(null);
        var player = PlayerRig.Build(Vector3.Zero);
        var body = player.GetComponent<Rigidbody>()!;
        var fly = player.GetComponent<FlyAbility>()!;
        fly.SetActiveState(true);
        var input = player.GetComponent<Demo_InputHandler>()!;
        input.LockMobileControls = true;
        player.GetComponent<Demo_FirstPersonCamera>()!.SetCameraRotation(new Vector3(pitch, 30f, 0f));
        Runtime.Frames(10);

        InputManager.SetButtonDown("Jump");
        // Jump is held for 33 frames, 0.55 s, and flyMode is checked before the stick moves, so a
        // failed take-off is not mistaken for a wrong flying speed.
        Runtime.Frames(33);
        InputManager.SetButtonUp("Jump");
        Assert.True(fly.flyMode);

        input.Move = new Vector2(0f, 1f);
        Runtime.Frames((int)MathF.Round(seconds * 60f));
        Assert.True(fly.flyMode);
        var v = body.velocity;
        // 1.15 times 5 is 5.75 m/s, accepted within 2 percent: about 5.64 to 5.87.
        Assert.InRange(v.Length(), 1.15f * 5f * 0.98f, 1.15f * 5f * 1.02f);
        Assert.InRange(Vector3.Dot(Vector3.Normalize(v), fly.flyDirector!.forward), 0.999f, 1.001f);
    }

    /// <summary>
    /// The walking cases cover only the materials listed in Floors. When a collider on the Ground
    /// layer, active or not, uses another material, this fails until that material is added to the
    /// list; a null name stands for a collider without one.
    /// </summary>
    [Fact]
    public void The_table_holds_every_floor_material_of_the_laboratory()
    {
        var layout = LaboratoryLevel.Build();
        int ground = LayerMask.NameToLayer("Ground");
        var names = new HashSet<string?>();
        foreach (var c in layout.Level.GetComponentsInChildren<Collider>(true))
            if (c.gameObject.layer == ground) names.Add(c.sharedMaterial?.name);
        var table = Floors.Select(f => f == null ? null : Resources.Load<PhysicMaterial>(f)!.name).ToHashSet();
        Assert.Subset(table, names);
    }

    /// <summary>
    /// The box is 0.5 thick and centred at -0.25, so its top lies at y = 0, where the player is
    /// built. It reaches 20 m to each side, enough for the two seconds of walking at 5 m/s.
    /// </summary>
    static void Slab(PhysicMaterial? material)
    {
        var slab = new GameObject("Slab") { layer = LayerMask.GetOrAddLayer("Ground") };
        slab.transform.position = new Vector3(0f, -0.25f, 0f);
        var box = slab.AddComponent<BoxCollider>();
        box.size = new Vector3(40f, 0.5f, 40f);
        box.sharedMaterial = material;
    }
}
