/*
 * Builds four boxes under one root, each with a fixed joint to the link above, and destroys the
 * root in one call to check that neither the teardown nor the next two steps log an error.
 */
using System.Numerics;

namespace Engine.Tests.Physics;

public class TeardownTests : PhysicsFixture
{
    [Fact]
    public void Destroying_a_jointed_chain_at_once_releases_every_joint_cleanly()
    {
        var log = CaptureLog();
        var root = new GameObject("chain");
        Rigidbody? previous = null;
        for (int i = 0; i < 4; i++)
        {
            var link = Box(new Vector3(0, 5 - i, 0), new Vector3(0.2f, 0.8f, 0.2f), name: $"Link {i}");
            link.transform.SetParent(root.transform, true);
            var joint = link.gameObject.AddComponent<FixedJoint>();
            // Null for the first link, which therefore has no partner body.
            joint.connectedBody = previous;
            previous = link;
        }
        Steps(5);
        EngineObject.DestroyImmediate(root);
        Steps(2);
        Assert.DoesNotContain(log, l => l.Level >= LogLevel.Error);
    }
}
