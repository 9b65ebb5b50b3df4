/*
 * Tests how a wall of separate pieces takes damage, loses pieces and drops those left without
 * support. Each test builds a WallRig, then calls the wall's collision, break and neighbour-check
 * methods directly, switches its part's state, destroys it, or lets a moving body strike it in the
 * simulation. A piece belongs to the wall while it is kinematic and parented to the real wall
 * object, and counts as broken out once it is no longer kinematic. The tests address pieces by
 * index, and the rig's creation order fixes those indexes.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Devices.Impacts;

public class WallTests : GameFixture
{
    /// <summary>
    /// A placed three-piece wall on the floor: A at the bottom, B held by A, C held by B, and D held by both A and
    /// a fourth bottom piece E.
    /// </summary>
    sealed class WallRig
    {
        public readonly Wall wall;
        public readonly BuildingPart part;
        /// <summary>
        /// The wall's piece list holds these in creation order a, b, c, e, d, so E is pieces[3] and
        /// D is pieces[4].
        /// </summary>
        public readonly Rigidbody a, b, c, d, e;

        public WallRig()
        {
            var go = new GameObject("Wall");
            // Kept inactive until the fields and lists are filled, so that the components first
            // wake with the whole wall in place.
            go.SetActive(false);
            part = go.AddComponent<BuildingPart>();
            go.AddComponent<Rigidbody>().isKinematic = true;
            part.m_State = BuildingPart.StateType.PLACED;
            var real = new GameObject("RealWall");
            real.transform.SetParent(go.transform, false);
            var dummy = new GameObject("DummyWall");
            dummy.transform.SetParent(go.transform, false);
            // Must be assigned before the first Piece call, because Piece appends to this wall's
            // list.
            wall = go.AddComponent<Wall>();
            wall.realWall = real;
            wall.dummyWall = dummy;
            a = Piece(real.transform, 0, new Vector3(0f, 0.25f, 0f));
            b = Piece(real.transform, 1, new Vector3(0f, 0.75f, 0f));
            c = Piece(real.transform, 2, new Vector3(0f, 1.25f, 0f));
            e = Piece(real.transform, 3, new Vector3(1f, 0.25f, 0f));
            // Before the wall's face, clear of the way a piece knocked out of the bottom row flies.
            d = Piece(real.transform, 4, new Vector3(0.5f, 0.75f, -0.6f));
            // An entry names the bodies that hold one piece up. A and E stand in the bottom row
            // and get no entry.
            wall.neighbours.Add(new Wall.NeighbourSettings { rigidbody = b, neighbours = { a } });
            wall.neighbours.Add(new Wall.NeighbourSettings { rigidbody = c, neighbours = { b } });
            wall.neighbours.Add(new Wall.NeighbourSettings { rigidbody = d, neighbours = { a, e } });
            go.SetActive(true);
            Runtime.Frames(1);
        }

        Rigidbody Piece(Transform parent, int index, Vector3 position)
        {
            var go = new GameObject("Piece" + index);
            go.transform.SetParent(parent, false);
            go.transform.localPosition = position;
            go.AddComponent<BoxCollider>().size = new Vector3(0.9f, 0.5f, 0.4f);
            var body = go.AddComponent<Rigidbody>();
            body.isKinematic = true;
            body.mass = 2f;
            wall.pieces.Add(new Wall.PieceSettings { rigidbody = body });
            return body;
        }

        public bool InWall(Rigidbody piece) => piece.isKinematic && piece.transform.parent == wall.realWall!.transform;
    }

    /// <summary>
    /// A blow gives a = max(mass, 1) · speed · 4 and, above the threshold, adds s = √(a − 2) to the
    /// damage. With mass 1 and speed 1, three blows make 4.24, short of strength 5, and the fourth
    /// makes 5.66. A breakingBlow of 0 means that the piece holds through all six blows.
    /// </summary>
    [Theory]
    [InlineData(1f, 1f, 5f, 4)]       // a = 4, s = √2: strength 5 gives way at the fourth blow
    [InlineData(9f, 0.1f, 5f, 4)]     // a = 3.6, still above the threshold: s ≈ 1.26
    [InlineData(0.3f, 1f, 2.5f, 2)]   // light bodies count as 1 kg: s = √2 again
    [InlineData(1f, 0.4f, 5f, 0)]     // a = 1.6, below the threshold: no damage at all
    [InlineData(1.5f, 7f, 5f, 1)]     // a thrown hammer: a = 42, s ≈ 6.3 breaks at once
    public void A_piece_gives_way_once_its_damage_reaches_its_strength(float mass, float speed, float strength, int breakingBlow)
    {
        Floor();
        var rig = new WallRig();
        rig.wall.pieces[0].strength = strength;
        var blow = new Vector3(0f, 0f, speed);
        // Goes on after the breaking blow to check that the piece stays broken.
        for (int i = 1; i <= 6; i++)
        {
            rig.wall.HandleBodyCollision(mass, blow, rig.a);
            bool broken = !rig.a.isKinematic;
            Assert.True(broken == (breakingBlow != 0 && i >= breakingBlow), $"blow {i}: broken {broken}");
        }
        if (breakingBlow == 0) Assert.Equal(0f, rig.wall.pieces[0].accumulatedDamage);
    }

    static void Floor() => Bodies.Floor();

    [Fact]
    public void A_broken_out_piece_takes_no_more_damage_and_leaves_the_wall_with_the_blow_speed()
    {
        Floor();
        var rig = new WallRig();
        rig.wall.HandleBodyCollision(1.5f, new Vector3(0f, 0f, 7f), rig.e);
        Assert.False(rig.e.isKinematic);
        Assert.Null(rig.e.transform.parent);
        // Here a = 42 and s = √40 ≈ 6.32. The same number serves as the damage and as the speed at
        // which the piece leaves, so it flies slower than the 7 of the blow.
        float s = MathF.Sqrt(1.5f * 7f * 4f - 2f);
        Assert.Equal(s, rig.e.velocity.Z, 3);
        float damage = rig.wall.pieces[3].accumulatedDamage;
        // On a piece still in the wall this blow would add √138 ≈ 11.7.
        rig.wall.HandleBodyCollision(5f, new Vector3(0f, 0f, 7f), rig.e);
        Assert.Equal(damage, rig.wall.pieces[3].accumulatedDamage);
        // D keeps its other holder.
        Assert.True(rig.InWall(rig.d));
    }

    [Fact]
    public void A_chain_falls_in_one_check_and_a_piece_with_a_holder_left_stays()
    {
        Floor();
        var rig = new WallRig();
        rig.wall.Broke(rig.wall.pieces[0], Vector3.Zero);
        rig.wall.CheckNeighbours();
        Assert.False(rig.b.isKinematic);
        Assert.False(rig.c.isKinematic);
        Assert.True(rig.InWall(rig.d));
        // The entries of B and C went with them, which leaves D's, still held by E.
        Assert.Single(rig.wall.neighbours);
        rig.wall.Broke(rig.wall.pieces[3], Vector3.Zero);
        rig.wall.CheckNeighbours();
        Assert.False(rig.d.isKinematic);
        Assert.Empty(rig.wall.neighbours);
    }

    [Fact]
    public void A_thrown_body_knocks_the_piece_it_strikes_out_and_the_pieces_it_held_fall_after_it()
    {
        Floor();
        var rig = new WallRig();
        // At height 0.3 without gravity the hammer flies level, passes under D, whose underside is
        // at 0.5, and meets A's face at z = −0.2 well within the 30 frames.
        var hammer = Bodies.Box(new Vector3(0f, 0.3f, -1.2f), new Vector3(0.2f, 0.2f, 0.2f), 1.5f, "Hammer");
        hammer.useGravity = false;
        hammer.velocity = new Vector3(0f, 0f, 7f);
        Runtime.Frames(30);
        Assert.Null(rig.a.transform.parent);
        Assert.False(rig.a.isKinematic);
        // Nothing here calls CheckNeighbours, so the wall itself has to run the check after the
        // hit.
        Assert.False(rig.b.isKinematic);
        Assert.False(rig.c.isKinematic);
        Assert.True(rig.InWall(rig.e));
        Assert.True(rig.InWall(rig.d));
        // The loose pieces drop to the floor.
        Runtime.Frames(90);
        Assert.True(rig.c.position.Y < 1f, $"C at {rig.c.position.Y}");
    }

    [Fact]
    public void Only_a_placed_wall_shows_its_pieces()
    {
        var rig = new WallRig();
        Assert.True(rig.wall.realWall!.activeSelf);
        Assert.False(rig.wall.dummyWall!.activeSelf);
        foreach (var state in new[] { BuildingPart.StateType.PREVIEW, BuildingPart.StateType.EDIT, BuildingPart.StateType.QUEUE })
        {
            // Goes through ChangeState rather than writing the field, so that the wall is told of
            // the change.
            rig.part.ChangeState(state);
            Assert.False(rig.wall.realWall.activeSelf, state.ToString());
            Assert.True(rig.wall.dummyWall.activeSelf, state.ToString());
        }
        rig.part.ChangeState(BuildingPart.StateType.PLACED);
        Assert.True(rig.wall.realWall.activeSelf);
        Assert.False(rig.wall.dummyWall.activeSelf);
    }

    [Fact]
    public void Destroying_the_wall_takes_its_loose_pieces_with_it()
    {
        Floor();
        var rig = new WallRig();
        rig.wall.Broke(rig.wall.pieces[0], Vector3.Zero);
        rig.wall.CheckNeighbours();
        EngineObject.Destroy(rig.wall.gameObject);
        Runtime.Frames(1);
        // A, B and C have left the hierarchy, so destroying the wall's object does not reach them
        // as children and the wall has to remove them itself. D is still a child. A destroyed
        // engine object converts to false.
        Assert.False(rig.a);
        Assert.False(rig.b);
        Assert.False(rig.c);
        Assert.False(rig.d);
    }
}
