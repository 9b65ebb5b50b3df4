/*
 * Checks how the impacts descriptions of parts turn into components: what breaks, explodes,
 * wobbles, burns or is pushed by air and thrust. The first three tests read shipped templates
 * without running a frame and compare settings and the references between components on one part.
 * The last builds from a temporary folder with one good and one broken section, and expects only
 * the broken part to be dropped, with its reason in the log.
 */
using Engine;
using Engine.Effects;
using Quabo.Scenes.Building;

namespace Quabo.Scenes.Tests.Building;

public class ImpactSectionsTests : ScenesFixture
{
    static BuildingPart Shipped(string id) => PartTemplateBuilder.Catalogue().Single(p => p.m_GeneralSettings.m_Identifier == id);

    [Fact]
    public void The_catalogue_items_break_blow_up_fly_wobble_and_burn()
    {
        var box = Shipped("cardboard_box").GetComponent<DestructableObject>()!;
        // Values are compared as one tuple here and below, so a failure shows all of them
        // together.
        Assert.Equal((1f, 1f, 1f), (box.health, box.forceThreshold, box.strength));
        Assert.NotNull(box.vfx!.GetComponent<ParticleSystem>());

        var keg = Shipped("powder_keg").GetComponent<DelayedDestructableObject>()!;
        var blast = keg.impactPropagator!;
        Assert.False(blast.gameObject.activeSelf);
        // The blast is an inactive child directly under the keg, so it moves with the keg until it
        // is needed.
        Assert.Same(keg.transform, blast.transform.parent);
        Assert.Equal((ImpactPropagator.Mode.Request, ImpactType.Hit, true), (blast.mode, blast.impactType, blast.autoDestroy));
        Assert.Equal((3f, 10f), (keg.explodeRadius, keg.explodeStrength));
        // The waiting effect lasts two seconds, the same time the keg takes to blow up once it is
        // placed and hit.
        Assert.Equal(2f, keg.waitParticle!.main.duration);
        // With this stop action the effect destroys its own object when it ends, so nobody else
        // has to clear it away.
        Assert.Equal(ParticleSystemStopAction.Destroy, keg.vfx!.GetComponent<ParticleSystem>()!.main.stopAction);

        Assert.Equal(0.3f, Shipped("vase").GetComponent<ChanceDestructibleObject>()!.chance);
        Assert.NotNull(Shipped("tin_can").GetComponent<CanFlyHitReceiver>()!.particleSystem);

        var target = Shipped("target");
        var shake = target.GetComponent<ShakingByHit>()!;
        Assert.Same(target.GetComponent<DamageReceiver>(), shake.damageReceiver);
        Assert.Equal("Board", shake.shakeTransform!.name);
        Assert.NotNull(target.GetComponent<CollisionVFX>()!.vfx);

        var campfire = Shipped("campfire").GetComponent<Campfire>()!;
        Assert.Equal("Fire", campfire.fire!.name);
        Assert.False(campfire.fire.gameObject.activeSelf);
    }

    /// <summary>
    /// Each row gives a part, whether air and hits move it as a loose body, and whether it can be
    /// chipped loose from standing. The two flags are independent: a table has both, a crate only
    /// the first, a wall only the second.
    /// </summary>
    [Theory]
    [InlineData("crate", true, false)]
    [InlineData("ball", true, false)]
    [InlineData("table", true, true)]
    [InlineData("chair", true, true)]
    [InlineData("wall", false, true)]
    [InlineData("foundation", false, true)]
    [InlineData("cardboard_box", true, false)]
    public void Loose_parts_take_air_and_hits_on_their_body_and_standing_parts_can_be_chipped_loose(string id, bool loose, bool standing)
    {
        var part = Shipped(id);
        var body = part.GetComponent<Rigidbody>();
        var air = part.GetComponent<AirflowReceiver>();
        // Compares in both directions: a loose part must have the receiver and a part that is not
        // loose must lack it. The branch below can therefore use air without a null check.
        Assert.Equal(loose, air != null);
        if (loose)
        {
            Assert.Equal(5f, air!.resistance);
            // The air and hit receivers must push the part's own body; a receiver tied to another
            // one would leave the part where it is.
            Assert.Same(body, air.rb);
            Assert.Same(body, part.GetComponent<HitImpactReceiver>()!.rb);
        }
        var chip = part.GetComponent<ImpactReceiverBuildingPart>();
        Assert.Equal(standing, chip != null);
        // Despite its name, buildingPart holds the part's BuildingPhysicsCondition and not its
        // BuildingPart.
        if (standing) Assert.Same(part.GetComponent<Trellmark.Features.Runtime.Buildings.Part.Conditions.BuildingPhysicsCondition>(), chip!.buildingPart);
    }

    [Fact]
    public void The_carts_slots_drive_the_cart_and_the_boards_drive_nothing()
    {
        var cart = Shipped("cart");
        var thrust = cart.GetComponent<ThrustImpactReceiver>()!;
        Assert.Same(cart.GetComponent<Rigidbody>(), thrust.rb);
        var slots = cart.GetComponentsInChildren<MountSlot>(true);
        // Assert.All passes on an empty list, so without this line a cart that had lost its slots
        // would go unnoticed.
        Assert.NotEmpty(slots);
        // Every slot shares the cart's one thrust receiver and one body, with both modifiers at 1.
        // The as cast gives null for a receiver of another type, which then fails the comparison
        // instead of throwing.
        Assert.All(slots, s => Assert.Equal((thrust, cart.GetComponent<Rigidbody>(), 1f, 1f), (s.impactReceiver as ThrustImpactReceiver, s.replaceRb, s.forceModifier, s.torqueModifier)));
        Assert.All(Shipped("mount_board").GetComponentsInChildren<MountSlot>(true), s => Assert.Null(s.impactReceiver));
    }

    /// <summary>
    /// Each row is an impacts member and the reason expected for it. In the provider row the
    /// numbers are places in the list: entry 0 provides entry 1 and entry 1 provides entry 0, a
    /// circle with no real receiver at its end. The ShakingByHit row shows that order counts, since
    /// a damage receiver has to come earlier in the list.
    /// </summary>
    public static TheoryData<string, string> BadSections => new()
    {
        { "\"impacts\": {}", "is not a list" },
        { "\"impacts\": [ { \"kind\": \"Nothing\" } ]", "unknown kind \"Nothing\"" },
        { "\"impacts\": [ { \"kind\": \"DamageReceiver\", \"health\": \"lots\" } ]", "setting \"health\" does not read" },
        { "\"impacts\": [ { \"kind\": \"DamageReceiver\", \"healthy\": 1 } ]", "has no setting \"healthy\"" },
        { "\"impacts\": [ { \"kind\": \"DestructableObject\", \"vfx\": \"glitter\" } ]", "unknown effect \"glitter\"" },
        { "\"impacts\": [ { \"kind\": \"ImpactReceiverProvider\", \"provides\": 1 }, { \"kind\": \"ImpactReceiverProvider\", \"provides\": 0 } ]", "comes back on itself" },
        { "\"impacts\": [ { \"kind\": \"ThrustImpactReceiver\", \"mountSlots\": true } ]", "mount slots the part does not have" },
        { "\"impacts\": [ { \"kind\": \"ShakingByHit\" } ]", "comes before a damage receiver" },
    };

    [Theory, MemberData(nameof(BadSections))]
    public void A_template_with_a_bad_impacts_section_is_named_in_the_log_and_left_out(string section, string why)
    {
        var folder = Path.Combine(DataDir, "Building");
        Directory.CreateDirectory(Path.Combine(folder, "Parts"));
        // The resistance is 7 because the shipped parts above have 5: finding 7 after the build
        // shows that it was read from this file.
        File.WriteAllText(Path.Combine(folder, "Parts", "good.json"), "{ \"identifier\": \"good\", \"impacts\": [ { \"kind\": \"AirflowReceiver\", \"resistance\": 7 } ] }");
        // The section is spliced in after the identifier, so it must bring its own key and no
        // comma.
        File.WriteAllText(Path.Combine(folder, "Parts", "bad.json"), "{ \"identifier\": \"bad\", " + section + " }");
        File.WriteAllText(Path.Combine(folder, "Catalogue.json"), "{ \"parts\": [\"good\", \"bad\"] }");
        var log = CaptureLog();

        var built = PartTemplateBuilder.Build(folder);

        // An exact list: one part built, and it is the good one.
        Assert.Equal(["good"], built.Select(p => p.m_GeneralSettings.m_Identifier));
        Assert.Equal(7f, built[0].GetComponent<AirflowReceiver>()!.resistance);
        Assert.Contains(log, l => l.Level == LogLevel.Error && l.Message.Contains("Building part template bad.json is left out") && l.Message.Contains(why));
    }
}
