/*
 * Checks that a rigidbody walker is carried by a moving kinematic deck and does not drift on a
 * resting one. Both tests build their scene through Rig, which runs ten frames before it returns
 * the walker and the deck's transform. They then run ninety more frames and compare positions with
 * those taken right after Rig.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Player;

public class WalkerOnPlatformTests : GameFixture
{
    /// <summary>A standing walker on a kinematic deck that a mover swings along X, or one that stays.</summary>
    static (RigidbodyCharacter walker, Transform deck) Rig(bool moving)
    {
        var deck = new GameObject("Deck");
        deck.AddComponent<Rigidbody>().isKinematic = true;
        deck.AddComponent<BoxCollider>().size = new Vector3(4f, 0.2f, 4f);
        // The deck is 0.2 thick and centred at -0.1, so its top lies at height 0 and the walker
        // starts 0.02 above it.
        deck.transform.position = new Vector3(0f, -0.1f, 0f);
        if (moving) deck.AddComponent<PlatformMover>().range = new Vector3(3f, 0f, 0f);

        var go = new GameObject("Walker");
        go.transform.position = new Vector3(0f, 0.02f, 0f);
        var body = go.AddComponent<Rigidbody>();
        body.constraints = RigidbodyConstraints.FreezeRotation;
        var capsule = go.AddComponent<CapsuleCollider>();
        capsule.radius = 0.25f;
        capsule.height = 1.8f;
        capsule.center = new Vector3(0f, 0.9f, 0f);
        var walker = go.AddComponent<RigidbodyCharacter>();
        walker.rigidbody = body;
        walker.capsule = capsule;
        Runtime.Frames(10);
        return (walker, deck.transform);
    }

    [Fact]
    public void A_walker_standing_on_a_moving_deck_goes_along_with_it()
    {
        var (walker, deck) = Rig(moving: true);
        // The offset is read after Rig's ten frames, in which the deck may already have moved, so
        // the test compares relative distance and not world position.
        float offset = walker.transform.position.X - deck.position.X;
        Runtime.Frames(90);
        // Proves the deck really travelled; on a deck that had not moved, the next check would
        // pass without any carrying.
        Assert.True(deck.position.X > 1.2f, $"the deck is at {deck.position}");
        Assert.InRange(walker.transform.position.X - deck.position.X, offset - 0.3f, offset + 0.3f);
    }

    [Fact]
    public void A_walker_on_a_deck_at_rest_stays_where_it_stands()
    {
        var (walker, _) = Rig(moving: false);
        var start = walker.transform.position;
        Runtime.Frames(90);
        Assert.InRange(Vector3.Distance(start, walker.transform.position), 0f, 0.05f);
    }
}
