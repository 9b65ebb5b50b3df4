/*
 * Checks the throw and use abilities on the item held by a TakeRig, calling InteractWith directly
 * instead of pressing keys. Rig must come first, since it builds the holder and starts counting
 * hand resets. A test then gives the holder an item, runs the ability and reads the result at
 * once, with no frame in between that could let gravity or other updates change it.
 */
using System.Numerics;
using Engine;
using Utility.EventBusSystem.EventBus;

namespace Game.Tests.player.abilities;

public class ThrowAndUseTests : GameFixture
{
    static readonly Vector3 Bench = new(0f, 1f, 1f);

    /// <summary>
    /// xUnit creates a new instance of the class for each test case, so the count starts at zero
    /// each time.
    /// </summary>
    int resets;

    TakeRig Rig()
    {
        var rig = new TakeRig(null);
        // Subscribed before the first frame, so a reset sent during start-up would be counted too
        // and break the exact counts below.
        EventBus.Subscribe<OnResetHands>(_ => resets++);
        Runtime.Frames(1);
        return rig;
    }

    static string AnalyticsLog => File.Exists(Analytics.LogPath) ? File.ReadAllText(Analytics.LogPath) : "";

    [Fact]
    public void Throwing_tosses_the_held_item_forward_and_up_resets_the_hands_and_reports_the_tap()
    {
        var rig = Rig();
        var flask = TakeRig.Item<Carriable>("Flask", Bench);
        rig.holder.SetItem(flask);
        int done = 0;
        Assert.True(rig.toss.InteractWith(null, () => done++));
        Assert.Null(rig.holder.currentItem);
        Assert.Null(flask.holder);
        Assert.False(flask.rb!.isKinematic);
        // The direction is the plain sum of forward and up, not normalised: with forward along +Z
        // the velocity is (0, 5, 5), a speed of about 7.07.
        Assert.Equal(5f * (rig.holder.transform.forward + Vector3.UnitY), flask.rb.velocity);
        Assert.Equal(1, done);
        Assert.Equal(1, resets);
        Assert.Contains("throw_button_tap", AnalyticsLog);
    }

    [Fact]
    public void Throwing_with_empty_hands_succeeds_resets_the_hands_and_sends_nothing()
    {
        var rig = Rig();
        Assert.True(rig.toss.InteractWith(null, null));
        Assert.Equal(1, resets);
        Assert.DoesNotContain("throw_button_tap", AnalyticsLog);
    }

    [Fact]
    public void A_dont_drop_item_is_stopped_instead_of_tossed()
    {
        var rig = Rig();
        var mug = TakeRig.Item<Carriable>("Mug", Bench);
        mug.dontDrop = true;
        rig.holder.SetItem(mug);
        rig.toss.InteractWith(null, null);
        Assert.Equal(Vector3.Zero, mug.rb!.velocity);
    }

    sealed class Lamp : Behaviour, IActivatable
    {
        public bool on;
        public void Activate() => on = true;
        public void Deactivate() => on = false;
        public bool IsActive => on;
        /// <summary>
        /// The accessors are empty, so subscribers are accepted and dropped; the lamp only records
        /// its state in the field.
        /// </summary>
        public event Action<IActivatable>? OnActivate { add { } remove { } }
        public Transform? activatePoint => null;
    }

    public enum DeviceState { None, OutOfAmmo, Busy, Ready }

    /// <summary>
    /// Accepted only means that a device is held; used also needs ammunition and no reload in
    /// progress. An empty or busy device therefore returns true without being used.
    /// </summary>
    [Theory]
    [InlineData(DeviceState.None, false, false)]
    [InlineData(DeviceState.OutOfAmmo, true, false)]
    [InlineData(DeviceState.Busy, true, false)]
    [InlineData(DeviceState.Ready, true, true)]
    public void Using_a_device_only_uses_a_ready_one_and_always_reports_done(DeviceState state, bool accepted, bool used)
    {
        var rig = Rig();
        DeviceInteractionInterface? device = null;
        Lamp? lamp = null;
        if (state != DeviceState.None)
        {
            device = TakeRig.Item<DeviceInteractionInterface>("Torch", Bench);
            lamp = device.gameObject.AddComponent<Lamp>();
            var launcher = device.gameObject.AddComponent<DeviceProjectileHandler>();
            launcher.clipSize = state == DeviceState.OutOfAmmo ? 0 : 5;
            launcher.isReloading = state == DeviceState.Busy;
            rig.holder.SetItem(device);
        }
        int uses = 0, done = 0;
        device?.OnUse.AddListener(() => uses++);
        Assert.Equal(state != DeviceState.None, rig.use.CanUse(null, out var reason));
        // The reason is filled in even where CanUse returns true, so only the returned bool tells
        // whether use is possible.
        Assert.Equal("no item", reason);
        Assert.Equal(accepted, rig.use.InteractWith(null, () => done++));
        Assert.Equal(1, done);
        Assert.Equal(used ? 1 : 0, uses);
        if (lamp != null) Assert.Equal(used, lamp.on);
    }
}
