/*
 * Checks layer names and masks, and the two ways to stop bodies colliding: ignoring a pair of
 * layers and ignoring a pair of colliders. The collision tests rest or drop boxes on a floor,
 * change a rule or a layer between calls to Steps, and tell from the height whether the floor
 * still holds them: a unit box rests with its centre at 0.5.
 */
using System.Numerics;
using Engine;
using P = Engine.Physics;
using static Engine.Tests.Physics.Approx;

namespace Engine.Tests.Physics;

public class LayerTests : PhysicsFixture
{
    [Fact]
    public void DefaultLayerNamesAndMasks()
    {
        Assert.Equal(0, LayerMask.NameToLayer("Default"));
        Assert.Equal(2, LayerMask.NameToLayer("Ignore Raycast"));
        Assert.Equal(8, LayerMask.NameToLayer("Socket"));
        Assert.Equal("UI", LayerMask.LayerToName(5));
        Assert.Equal(-1, LayerMask.NameToLayer("Puppet"));
        // Unknown names add no bit, so the result is 16 + 256 = 272.
        Assert.Equal((1 << 4) | (1 << 8), LayerMask.GetMask("Water", "Socket", "Nope"));
        Assert.Equal(0, P.DefaultRaycastLayers & (1 << 2));
        // Together the two checks say that the default mask has every bit set except bit 2, the
        // Ignore Raycast layer.
        Assert.Equal(~0, P.DefaultRaycastLayers | (1 << 2));
    }

    [Fact]
    public void LayersNamedAtRunTimeResetWithTheEngine()
    {
        int puppet = LayerMask.GetOrAddLayer("Puppet");
        Assert.Equal(puppet, LayerMask.NameToLayer("Puppet"));
        // Asking again for a name that exists returns its layer and doesn't take another slot.
        Assert.Equal(puppet, LayerMask.GetOrAddLayer("Puppet"));
        Assert.NotEqual(8, puppet);
        Restart();
        Assert.Equal(-1, LayerMask.NameToLayer("Puppet"));
    }

    [Fact]
    public void IgnoredLayerPairFallsThroughAndRestoringItLands()
    {
        int ghost = 9;
        LayerMask.SetLayerName(ghost, "Ghost");
        var floor = Floor();
        var box = Box(new Vector3(0f, 0.5f, 0f));
        box.gameObject.layer = ghost;
        // A layer of its own changes nothing until the pair is ignored, so the box still rests.
        Steps(20);
        Near(0.5f, box.position.Y, 0.03f);
        P.IgnoreLayerCollision(0, ghost);
        // Asked with the layers swapped, as the rule holds in both directions.
        Assert.True(P.GetIgnoreLayerCollision(ghost, 0));
        Steps(40);
        Assert.True(box.position.Y < -0.5f, $"box at {box.position.Y}");

        var second = Box(new Vector3(5f, 2f, 0f), name: "Second");
        second.gameObject.layer = ghost;
        // Restored before any step, while the second box is still 1.5 above its resting height.
        P.IgnoreLayerCollision(0, ghost, false);
        Steps(100);
        Near(0.5f, second.position.Y, 0.03f);
        Assert.True(floor);
    }

    [Fact]
    public void IgnoredColliderPairPassesWhileOthersStillCollide()
    {
        var floor = Floor().GetComponent<BoxCollider>()!;
        var ghost = Box(new Vector3(0f, 2f, 0f), name: "Ghost");
        var solid = Box(new Vector3(3f, 2f, 0f), name: "Solid");
        P.IgnoreCollision(ghost.GetComponent<BoxCollider>()!, floor);
        Assert.True(P.GetIgnoreCollision(floor, ghost.GetComponent<BoxCollider>()!));
        Steps(60);
        Assert.True(ghost.position.Y < -2f);
        Near(0.5f, solid.position.Y, 0.03f);
    }

    [Fact]
    public void ClearingAPairIgnoreStopsTheFall()
    {
        var floor = Floor(size: new Vector3(40f, 1f, 40f)).GetComponent<BoxCollider>()!;
        var box = Box(new Vector3(0f, 0.5f, 0f));
        var col = box.GetComponent<BoxCollider>()!;
        Steps(10);
        P.IgnoreCollision(col, floor);
        Steps(10);
        // After 0.2 s of falling the box is about 0.2 deep in a floor 1 thick, so contact returns
        // while they overlap.
        P.IgnoreCollision(col, floor, false);
        float y = box.position.Y;
        Assert.True(y < 0.4f);
        Steps(60);
        // Stuck in the floor it gets pushed out, not through.
        Assert.True(box.position.Y > y - 0.1f);
    }

    [Fact]
    public void MovingARestingBodyToAnIgnoredLayerDropsItThroughAtOnce()
    {
        Floor();
        var box = Box(new Vector3(0f, 0.5f, 0f));
        Steps(30);
        P.IgnoreLayerCollision(0, 12);
        // Ignoring layers 0 and 12 must not affect a box that is still on layer 0.
        Steps(5);
        Near(0.5f, box.position.Y, 0.03f);
        box.gameObject.layer = 12;
        // Falling 0.5 takes about 16 steps, so 20 leave room for only a few steps of delay.
        Steps(20);
        Assert.True(box.position.Y < 0f, $"box at {box.position.Y}");
    }
}
