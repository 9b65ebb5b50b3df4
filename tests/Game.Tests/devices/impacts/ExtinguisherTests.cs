/*
 * Checks an extinguisher's spray time and which body its thrust pushes. Make builds one on a
 * weightless box with its receiver and a hidden spray object, then runs a frame so that it starts
 * with its fields set. Tests then switch it on, or mount it on a slot and take it off again.
 */
using System.Numerics;
using Engine;

namespace Game.Tests.Devices.Impacts;

public class ExtinguisherTests : GameFixture
{
    static Extinguisher Make(float lifeTime)
    {
        var body = TestSupport.Bodies.Box(Vector3.Zero);
        body.useGravity = false;
        var receiver = body.gameObject.AddComponent<ThrustImpactReceiver>();
        receiver.rb = body;
        var spray = new GameObject("Spray");
        spray.SetActive(false);
        var e = body.gameObject.AddComponent<Extinguisher>();
        e.lifeTime = lifeTime;
        e.myImpactReceiver = receiver;
        e.exhaustVFX = spray;
        Runtime.Frames(1);
        return e;
    }

    [Fact]
    public void It_sprays_for_its_charge_then_stops_full_again_and_starts_at_once()
    {
        var e = Make(1f);
        int told = 0;
        e.OnActivate += _ => told++;
        e.Activate();
        Assert.True(e.IsActive && e.exhaustVFX!.activeSelf);
        // 50 frames are about 0.83 s of the 1 s charge. The next 15 bring it to about 1.08 s, past
        // the end.
        Runtime.Frames(50);
        Assert.True(e.IsActive);
        Runtime.Frames(15);
        Assert.False(e.IsActive);
        Assert.False(e.exhaustVFX.activeSelf);
        Assert.Equal(1f, e.life);
        e.Activate();
        Assert.True(e.IsActive);
        Assert.Equal(2, told);
    }

    [Fact]
    public void Without_a_charge_it_never_starts()
    {
        var e = Make(0f);
        e.Activate();
        Assert.False(e.IsActive);
    }

    [Fact]
    public void Mounted_its_thrust_drives_the_slots_body_and_its_own_again_once_it_leaves()
    {
        var e = Make(5f);
        var own = e.myImpactReceiver!.rb;
        var cart = TestSupport.Bodies.Box(new Vector3(5f, 0f, 0f));
        var slot = new GameObject("Slot").AddComponent<MountSlot>();
        e.OnMounted(slot);
        // A slot without a replaceRb leaves the receiver on the extinguisher's own body.
        Assert.Same(own, e.myImpactReceiver.rb);
        slot.replaceRb = cart;
        e.OnMounted(slot);
        Assert.Same(cart, e.myImpactReceiver.rb);
        e.OnUnmounted(slot);
        Assert.Same(own, e.myImpactReceiver.rb);
        Assert.Equal(100f, own!.maxLinearVelocity);
    }
}
