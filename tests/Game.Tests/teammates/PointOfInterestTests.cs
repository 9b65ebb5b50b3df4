/*
 * Checks who may hold a point of interest, when it is listed, and how the searches choose among
 * the listed ones. PointOfInterest.allPoints is static and so shared between tests, which is why
 * it is emptied before each. Points join the list as Point creates them, and that order settles
 * ties and first matches.
 */
using System.Numerics;
using Engine;
using Engine.Navigation;
using TestSupport;

namespace Game.Tests.teammates;

public class PointOfInterestTests : GameFixture
{
    /// <summary>
    /// The test framework builds a new instance for each test, so this runs before each one; points
    /// left by another test would otherwise turn up in the searches.
    /// </summary>
    public PointOfInterestTests() => PointOfInterest.allPoints.Clear();

    static PointOfInterest Point(string name, Vector3 at, bool random = true)
    {
        var go = new GameObject(name);
        go.transform.position = at;
        var p = go.AddComponent<PointOfInterest>();
        p.allowRandomSelect = random;
        return p;
    }

    [Fact]
    public void Only_the_occupant_frees_a_point_and_a_destroyed_occupant_leaves_it_free()
    {
        var p = Point("P", Vector3.Zero);
        var a = new GameObject("A");
        var b = new GameObject("B");

        Assert.True(p.Occupy(a));
        // Occupying again by the holder succeeds but is not counted: the single Free further down
        // releases the point.
        Assert.True(p.Occupy(a));
        Assert.False(p.Occupy(b));
        Assert.False(p.Free(b));
        Assert.Same(a, p.occupant);
        // Vacancy is asked on someone's behalf, so a point is vacant for its own holder while it
        // is taken for others.
        Assert.True(p.IsVacant(a));
        Assert.False(p.IsVacant(b));
        Assert.True(p.Free(a));
        Assert.True(p.IsVacant(b));

        Assert.True(p.Occupy(a));
        // Destruction is only complete after a frame. Nobody calls Free here, so the point itself
        // has to notice that its holder is gone.
        EngineObject.Destroy(a);
        Runtime.Frames(1);
        Assert.True(p.IsVacant(b));
        Assert.True(p.Occupy(b));
    }

    [Fact]
    public void Points_register_while_enabled()
    {
        var p = Point("P", Vector3.Zero);
        Assert.Contains(p, PointOfInterest.allPoints);
        p.enabled = false;
        Assert.DoesNotContain(p, PointOfInterest.allPoints);
        p.enabled = true;
        // Enabling a point that is already enabled must not list it a second time.
        p.enabled = true;
        Assert.Single(PointOfInterest.allPoints, x => x == p);
    }

    [Fact]
    public void Random_choice_skips_held_and_unselectable_points_and_prunes_destroyed_ones()
    {
        var held = Point("Held", Vector3.Zero);
        var hidden = Point("Hidden", Vector3.One, random: false);
        var gone = Point("Gone", 2 * Vector3.One);
        var holder = new GameObject("Holder");
        held.Occupy(holder);
        EngineObject.Destroy(gone.gameObject);
        Runtime.Frames(1);
        // Destroyed without the registry hearing of it.
        PointOfInterest.AddPoint(gone);

        // Nobody is left to choose: Held is taken, Hidden may not be selected and Gone is
        // destroyed. The same call takes Gone off the list, which the next check relies on.
        Assert.Null(PointOfInterest.GetRandom(onlyVacant: true));
        Assert.DoesNotContain(gone, PointOfInterest.allPoints);
        // With vacancy ignored, Held is the one candidate, so each draw has to return it.
        for (int i = 0; i < 20; i++) Assert.Same(held, PointOfInterest.GetRandom(onlyVacant: false));

        var free = Point("Free", 3 * Vector3.One);
        var seen = new HashSet<PointOfInterest?>();
        // If both candidates are equally likely, 40 draws miss one of them with a chance of 2 ×
        // 0.5^40, so a failure here is not bad luck.
        for (int i = 0; i < 40; i++) seen.Add(PointOfInterest.GetRandom(onlyVacant: false));
        Assert.Equal(new HashSet<PointOfInterest?> { held, free }, seen);
        Assert.Same(free, PointOfInterest.GetRandom(onlyVacant: true));
    }

    [Fact]
    public void Searches_answer_the_first_match_the_closest_in_space_and_the_nearest_across_the_floor()
    {
        var first = Point("First", new Vector3(4, 0, 0));
        var high = Point("High", new Vector3(1, 5, 0));
        var tieA = Point("TieA", new Vector3(0, 0, 3));
        var tieB = Point("TieB", new Vector3(0, 0, -3));

        // The "random" predicate query is the first match in registration order, every time.
        for (int i = 0; i < 5; i++) Assert.Same(high, PointOfInterest.GetRandom(p => p.transform.position.X < 2f && p.transform.position.Z == 0f));
        Assert.Null(PointOfInterest.GetRandom(_ => false));

        // Measured in space: First is 4 away, High about 5.1, and both ties 3. TieA wins because
        // it was registered first.
        Assert.Same(tieA, PointOfInterest.ClosestPoint(Vector3.Zero));
        Assert.Same(first, PointOfInterest.ClosestPoint(new Vector3(3, 0, 0)));

        var any = new AppropriatenessProvider<PointOfInterest>(_ => true);
        // Height is left out here, so High, 5 up but only 1 away across the floor, beats the ties
        // at 3.
        Assert.Same(high, PointOfInterest.GetNearestPoint(Vector3.Zero, any));
        Assert.Same(tieA, PointOfInterest.GetNearestPoint(Vector3.Zero, new AppropriatenessProvider<PointOfInterest>(p => p != high)));
        // The provider narrows the candidates before distance matters: First is the farthest
        // across the floor and still the answer.
        Assert.Same(first, PointOfInterest.GetNearestPoint(Vector3.Zero, new AppropriatenessProvider<PointOfInterest>(p => p == first)));
    }

    [Fact]
    public void Reachability_holds_on_one_island_and_fails_across_two()
    {
        // The blocks reach from x -10 to -2 and from 2 to 10 with their tops at height 0, so a gap
        // of 4 m splits the walkable floor into two islands.
        Bodies.Block("West", new Vector3(-6, -0.1f, 0), new Vector3(8, 0.2f, 8));
        Bodies.Block("East", new Vector3(6, -0.1f, 0), new Vector3(8, 0.2f, 8));
        new GameObject("Nav").AddComponent<NavMeshSurface>().BuildNavMesh();

        Assert.True(PointOfInterest.IsReachable(new Vector3(-8, 0, 0), new Vector3(-4, 0, 1), out float near));
        Assert.True(near < 0.05f);
        Assert.False(PointOfInterest.IsReachable(new Vector3(-8, 0, 0), new Vector3(6, 0, 0), out float far));
        Assert.True(far >= 0.05f);
    }
}
