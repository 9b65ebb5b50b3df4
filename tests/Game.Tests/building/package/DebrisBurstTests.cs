/*
 * Checks that the chips under a burst become moving bodies only once it is played, and that the
 * whole object removes itself afterwards. Burst builds the root and its cubes.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Building.Package;

public class DebrisBurstTests : GameFixture
{
    static DebrisBurst Burst(int chips)
    {
        var root = new GameObject("Chips");
        var burst = root.AddComponent<DebrisBurst>();
        for (int i = 0; i < chips; i++)
        {
            var chip = Primitives.Create(PrimitiveType.Cube, "chip");
            chip.transform.SetParent(root.transform, false);
            chip.transform.localScale = new Vector3(0.1f);
        }
        return burst;
    }

    [Fact]
    public void Chips_fly_apart_as_bodies_once_played_and_the_burst_is_gone_after_its_life()
    {
        var burst = Burst(4);
        Runtime.Frame();
        // Passes on an empty result and fails on the first body found.
        Assert.All(burst.GetComponentsInChildren<Rigidbody>(), _ => Assert.Fail("no bodies before playing"));

        burst.Play();
        // The second call must not launch anything again; four bodies are still expected.
        burst.Play();
        var bodies = burst.GetComponentsInChildren<Rigidbody>();
        Assert.Equal(4, bodies.Length);
        Assert.All(bodies, b => Assert.True(b.velocity.Y > 0f && b.velocity.Length() > 1f, $"{b.velocity}"));

        var root = burst.gameObject;
        // Still there after 30 frames and gone by 70, which brackets its lifetime.
        Runtime.Frames(30);
        Assert.True(root != null);
        Runtime.Frames(40);
        Assert.True(root == null, "gone about a second after it played");
    }
}
