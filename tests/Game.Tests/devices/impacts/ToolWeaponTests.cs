/*
 * Tests the swing of a held hammer: when its hit window opens and closes, whom a blow reaches and
 * how hard. ToolRig builds the player, eye and hammer and puts the hammer in the player's hands.
 * Tests then call device.Used and pass in records from Collide, or let frames run until the view's
 * extra hit lands, or call Swing and ApplyImpact to study one blow by itself. A window takes one
 * blow, so each further blow needs a new swing.
 */
using System.Numerics;
using Engine;
using TestSupport;

namespace Game.Tests.Devices.Impacts;

public class ToolWeaponTests : GameFixture
{
    /// <summary>
    /// A player on the floor at the origin looking along +Z, with a capsule, the eye camera and the hands holder,
    /// holding a 1.5 kg hammer whose head stays solid.
    /// </summary>
    sealed class ToolRig
    {
        public readonly GameObject player;
        public readonly PlayerDeviceInteraction hands;
        public readonly DeviceInteractionInterface device;
        public readonly ToolWeapon weapon;
        public readonly ToolWeaponHit hit;
        public readonly Collider head;

        public ToolRig()
        {
            Bodies.Floor();
            player = new GameObject("Player");
            player.AddComponent<CapsuleCollider>().height = 1.8f;
            // Half of the 1.8 capsule puts the feet at height 0 and the eye at 0.9 + 0.7 = 1.6,
            // the height at which the view tests place their boxes.
            player.transform.position = new Vector3(0f, 0.9f, 0f);
            var eye = new GameObject("Main Camera") { tag = Camera.MainCameraTag };
            eye.transform.SetParent(player.transform, false);
            eye.transform.localPosition = new Vector3(0f, 0.7f, 0f);
            eye.AddComponent<Camera>();
            var hand = new GameObject("RightHand");
            hand.transform.SetParent(eye.transform, false);
            hand.transform.localPosition = new Vector3(0.3f, -0.4f, 0.5f);
            hands = player.AddComponent<PlayerDeviceInteraction>();
            hands.rightHandBone = hand.transform;

            var tool = new GameObject("Hammer");
            tool.SetActive(false);
            tool.transform.position = new Vector3(5f, 0.5f, 0f);
            var grab = tool.AddComponent<BoxCollider>();
            grab.size = new Vector3(0.1f, 0.4f, 0.1f);
            var body = tool.AddComponent<Rigidbody>();
            body.mass = 1.5f;
            var headGo = new GameObject("Head");
            headGo.transform.SetParent(tool.transform, false);
            headGo.transform.localPosition = new Vector3(0f, 0.35f, 0f);
            head = headGo.AddComponent<BoxCollider>();
            ((BoxCollider)head).size = new Vector3(0.2f, 0.06f, 0.06f);
            device = tool.AddComponent<DeviceInteractionInterface>();
            device.rb = body;
            device.colliders.Add(grab);
            device.dontActivate = true;
            hit = tool.AddComponent<ToolWeaponHit>();
            hit.rb = body;
            hit.impactStrength = 1f;
            hit.pushForce = 60f;
            hit.isSetVelocity = true;
            hit.setVelocity = 4f;
            // The receiverType matches the one Crate gives its HitImpactReceiver; if either string
            // changed alone, the crate would no longer get the modifier of 90.
            hit.overrideSettings.Add(new ImpactPropagator.OverrideSettings { receiverType = "LooseBody", forceModifier = 90f });
            weapon = tool.AddComponent<ToolWeapon>();
            weapon.applyDamage = hit;
            weapon.rb = body;
            // Order matters here: the components start with their fields set, run for two frames,
            // and only then is the hammer taken from x = 5 into the hands.
            tool.SetActive(true);
            Runtime.Frames(2);
            hands.SetItem(device);
            Runtime.Frames(1);
        }
    }

    /// <summary>A counting receiver of hits.</summary>
    public sealed class Target : ImpactReceiver
    {
        public readonly List<Impact> hits = new();
        public override bool IsAppropriateType(ImpactType type) => type == ImpactType.Hit;
        /// <summary>
        /// Stores a new record of the five values, so the list keeps them as they were at the call.
        /// The type is not checked here; that is left to a caller asking IsAppropriateType first.
        /// </summary>
        public override void Impact(Impact impact) => hits.Add(new Impact(impact.type, impact.force, impact.velocity, impact.point, impact.direction));
    }

    /// <summary>
    /// A centre at height 0.3 rests the 0.6 cube on the floor. Both kinds carry a
    /// ForceFieldReceiver, and takesHits adds the receiver for blows, so the two can be compared
    /// under the same swing.
    /// </summary>
    static Rigidbody Crate(Vector3 at, string name, bool takesHits)
    {
        var body = Bodies.Box(at, new Vector3(0.6f, 0.6f, 0.6f), 1.5f, name);
        body.gameObject.AddComponent<ForceFieldReceiver>().rb = body;
        if (takesHits)
        {
            var receiver = body.gameObject.AddComponent<HitImpactReceiver>();
            receiver.rb = body;
            receiver.receiverType = "LooseBody";
        }
        return body;
    }

    static ImpactReceiver[] Receivers(Rigidbody body) => body.GetComponents<ImpactReceiver>();

    [Fact]
    public void A_swing_opens_a_window_that_the_first_blow_closes_and_a_second_contact_finds_shut()
    {
        var rig = new ToolRig();
        var target = Bodies.Box(new Vector3(0f, 1f, 1.5f), null, 5f, "Target").gameObject.AddComponent<Target>();
        rig.device.Used(true);
        Assert.True(rig.hit.enabled);
        rig.hit.OnCollisionEnter(Collide(rig, target.GetComponent<Collider>()!));
        // One blow, and the view's extra hit is spent with it.
        Assert.Single(target.hits);
        Assert.False(rig.hit.enabled);
        rig.hit.OnCollisionEnter(Collide(rig, target.GetComponent<Collider>()!));
        // Outlasts the swing's timer, so an extra hit still pending would show up as a second
        // entry.
        Runtime.Frames(20);
        Assert.Single(target.hits);
    }

    [Fact]
    public void A_swing_that_strikes_nothing_hits_the_nearest_thing_in_view_within_reach_and_never_the_holder()
    {
        var rig = new ToolRig();
        var near = Bodies.Box(new Vector3(0f, 1.6f, 1.5f), new Vector3(0.4f, 0.4f, 0.4f), 5f, "Near").gameObject.AddComponent<Target>();
        var far = Bodies.Box(new Vector3(0f, 1.6f, 2.3f), new Vector3(0.4f, 0.4f, 0.4f), 5f, "Far").gameObject.AddComponent<Target>();
        // Kinematic boxes stay at eye height, where loose ones would start to fall away from the
        // line of view.
        near.GetComponent<Rigidbody>()!.isKinematic = true;
        far.GetComponent<Rigidbody>()!.isKinematic = true;
        // The player's own capsule is where the view's cast starts: it must not count as the nearest.
        var own = rig.player.AddComponent<Target>();
        rig.device.Used(true);
        Runtime.Frames(6);
        // The window is still open at 6 frames and shut by 16, so the view's hit comes between the
        // two and leaves real contacts the first chance.
        Assert.True(rig.hit.enabled);
        Runtime.Frames(10);
        Assert.False(rig.hit.enabled);
        Assert.Single(near.hits);
        Assert.Equal(4f, near.hits[0].velocity);
        Assert.Empty(far.hits);
        Assert.Empty(own.hits);
    }

    [Fact]
    public void Beyond_reach_the_view_finds_nothing_and_the_swing_ends_by_its_timer()
    {
        var rig = new ToolRig();
        // The near face lies 3.3 from the eye and is out of reach, whereas the nearest box in the
        // test above, at 1.3, is within it.
        var far = Bodies.Box(new Vector3(0f, 1.6f, 3.5f), new Vector3(0.4f, 0.4f, 0.4f), 5f, "Far").gameObject.AddComponent<Target>();
        far.GetComponent<Rigidbody>()!.isKinematic = true;
        rig.device.Used(true);
        Runtime.Frames(16);
        Assert.False(rig.hit.enabled);
        Assert.Empty(far.hits);
    }

    [Fact]
    public void Contacts_with_the_tool_itself_and_with_its_holder_are_passed_over()
    {
        var rig = new ToolRig();
        var own = rig.player.AddComponent<Target>();
        var self = rig.device.gameObject.AddComponent<Target>();
        rig.device.Used(true);
        foreach (var c in new[] { rig.head, rig.player.GetComponent<Collider>()! })
        {
            var collision = Collide(rig, c);
            rig.hit.OnCollisionEnter(collision);
        }
        // A contact that is passed over must cost nothing: the window and the extra hit both
        // remain for something else to be struck.
        Assert.True(rig.hit.enabled);
        Assert.True(rig.hit.additionalHit);
        Assert.Empty(own.hits);
        Assert.Empty(self.hits);
    }

    /// <summary>A swing whose window a contact has already claimed, as the collision path does.</summary>
    static void Swing(ToolRig rig)
    {
        rig.weapon.Used();
        // Keeps the view from adding a blow of its own to the one the test applies.
        rig.hit.additionalHit = false;
    }

    static Collision Collide(ToolRig rig, Collider other)
    {
        // The engine makes collision records itself; a contact in the world gives one.
        var collision = (Collision)Activator.CreateInstance(typeof(Collision), nonPublic: true)!;
        // Both properties are found by name, so renaming either still compiles but fails when the
        // test runs. Nothing else on the record is filled in, and thisCollider is the hammer's
        // head whatever was touched.
        typeof(Collision).GetProperty("collider")!.SetValue(collision, other);
        typeof(Collision).GetProperty("thisCollider")!.SetValue(collision, rig.head);
        return collision;
    }

    [Fact]
    public void A_body_that_takes_hits_is_pushed_by_its_receiver_and_one_that_takes_none_is_slid_by_the_push()
    {
        var rig = new ToolRig();
        var hitCrate = Crate(new Vector3(-2f, 0.3f, 3f), "HitCrate", takesHits: true);
        var plainCrate = Crate(new Vector3(2f, 0.3f, 3f), "PlainCrate", takesHits: false);
        // Lets the crates settle, so that the distances measured later come from the blows.
        Runtime.Frames(30);
        var a = hitCrate.position;
        var b = plainCrate.position;
        Swing(rig);
        rig.hit.ApplyImpact(new List<ImpactReceiver>(Receivers(hitCrate)), a + new Vector3(0f, 0f, -0.3f), -Vector3.UnitZ, Vector3.UnitZ);
        // The first blow used up its window, so the second crate needs a swing of its own.
        Swing(rig);
        rig.hit.ApplyImpact(new List<ImpactReceiver>(Receivers(plainCrate)), b + new Vector3(0f, 0f, -0.3f), -Vector3.UnitZ, Vector3.UnitZ);
        Runtime.Frames(60);
        // 90 x 1 x 4 for one step against 60: the receiver's push goes further.
        float hitMoved = hitCrate.position.Z - a.Z, plainMoved = plainCrate.position.Z - b.Z;
        Assert.True(hitMoved > 0.25f, $"the hit crate moved {hitMoved}");
        Assert.True(plainMoved > 0.01f, $"the plain crate moved {plainMoved}");
        Assert.True(hitMoved > plainMoved);
    }

    /// <summary>
    /// With the fixed speed on, swings of 0.5 and 12 both deal 4; with it off, each deals the
    /// length of its own velocity. The direction stays a unit vector even at 12, so speed is not
    /// folded into it.
    /// </summary>
    [Theory]
    [InlineData(true, 0.5f, 4f)]
    [InlineData(true, 12f, 4f)]
    [InlineData(false, 0.5f, 0.5f)]
    [InlineData(false, 12f, 12f)]
    public void A_fixed_blow_speed_replaces_the_measured_one(bool fixedSpeed, float swing, float dealt)
    {
        var rig = new ToolRig();
        rig.hit.isSetVelocity = fixedSpeed;
        var target = Bodies.Box(new Vector3(0f, 1f, 3f), null, 5f, "Target").gameObject.AddComponent<Target>();
        Swing(rig);
        rig.hit.ApplyImpact(new List<ImpactReceiver> { target }, Vector3.Zero, -Vector3.UnitZ, new Vector3(0f, 0f, swing));
        Assert.Equal(dealt, target.hits.Single().velocity, 3);
        Assert.Equal(Vector3.UnitZ, target.hits[0].direction);
    }

    [Fact]
    public void Every_receiver_struck_is_written_to_the_log()
    {
        var rig = new ToolRig();
        var log = CaptureLog();
        var crate = Crate(new Vector3(0f, 0.3f, 3f), "Crate1", takesHits: true);
        Swing(rig);
        rig.hit.ApplyImpact(new List<ImpactReceiver>(Receivers(crate)), Vector3.Zero, -Vector3.UnitZ, Vector3.UnitZ);
        // The entry must begin with the object's name and receiverType and be logged at Error
        // level; the text after that is free to change.
        Assert.Contains(log, e => e.Message.StartsWith("Impact Crate1 LooseBody", StringComparison.Ordinal) && e.Level == LogLevel.Error);
    }
}
