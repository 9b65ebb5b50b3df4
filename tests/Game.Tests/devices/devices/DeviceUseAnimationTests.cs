/*
 * Checks the use animations of hand-held devices, which hide and show rounds, and then the
 * dynamite with the burning charge it leaves behind. The first half builds a gun with Rig and
 * drives it through the item's Used, Reload and character events. The second half clones charges
 * from an inactive template, either through a placed Dynamite or directly, and lights them by
 * setting active. Visibility changes on a use are asserted at once; reloads, turns and fuses are
 * timed with Runtime.Frames at 60 frames a second.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Game.Tests.Building.Package;

namespace Game.Tests.Devices.Devices;

public class DeviceUseAnimationTests : GameFixture
{
    /// <summary>A hand-held device with a use animation of type T and a few child objects standing for its rounds.</summary>
    static (DeviceInteractionInterface device, T animation, List<GameObject> rounds) Rig<T>(int rounds = 1) where T : DeviceUseAnimation
    {
        var go = new GameObject("Gun");
        // Stays inactive until the animation has its device and its rounds, so that start-up finds
        // both.
        go.SetActive(false);
        var device = go.AddComponent<DeviceInteractionInterface>();
        var list = new List<GameObject>();
        for (int i = 0; i < rounds; i++)
        {
            var round = new GameObject("Round" + i);
            round.transform.SetParent(go.transform, false);
            list.Add(round);
        }
        var animation = go.AddComponent<T>();
        animation.device = device;
        // The animation types keep their rounds in different fields: a single clip for two of
        // them, a list for the others, and a cylinder as well for the cola gun. Another type
        // passes through without rounds.
        switch (animation)
        {
            case AirsoftUseAnimation a: a.clip = list[0]; break;
            case CrossbowUseAnimation c: c.clip = list[0]; break;
            case ColaGunUseAnimation cola:
                cola.bullets.AddRange(list);
                cola.cylinder = new GameObject("Cylinder").transform;
                cola.cylinder.SetParent(go.transform, false);
                break;
            case FireworksUseAnimations f: f.bullets.AddRange(list); break;
        }
        go.SetActive(true);
        Runtime.Frames(1);
        return (device, animation, list);
    }

    [Theory]
    [InlineData(typeof(AirsoftUseAnimation), "ReloadStart", false)]
    [InlineData(typeof(AirsoftUseAnimation), "Shoot", true)]
    [InlineData(typeof(CrossbowUseAnimation), "Shoot", false)]
    [InlineData(typeof(CrossbowUseAnimation), "ReloadStart", false)]
    [InlineData(typeof(CrossbowUseAnimation), "Use", true)]
    public void The_magazine_and_the_bolt_follow_the_characters_animation_events(Type kind, string name, bool shownAfter)
    {
        // The rig's tuple type depends on the animation, so only the clip is kept, and the device
        // is found again through its parent.
        var clip = kind == typeof(AirsoftUseAnimation) ? Rig<AirsoftUseAnimation>().rounds[0] : Rig<CrossbowUseAnimation>().rounds[0];
        var device = clip.transform.parent!.GetComponent<DeviceInteractionInterface>()!;
        device.CharacterAnimationEvent(name);
        Assert.Equal(shownAfter, clip.activeSelf);
        // Use and reload of the device leave it as the events set it.
        device.Used(true);
        device.Reload();
        // Over three seconds, longer than the reload routines timed further down, so a delayed
        // change to the clip would have happened by now.
        Runtime.Frames(200);
        Assert.Equal(shownAfter, clip.activeSelf);
        device.CharacterAnimationEvent("ReloadEnd");
        Assert.True(clip.activeSelf);
    }

    [Fact]
    public void The_cola_gun_hides_a_round_per_use_and_turns_its_cylinder_by_one_chamber_after_half_a_second()
    {
        var (device, cola, rounds) = Rig<ColaGunUseAnimation>(rounds: 6);
        device.Used(true);
        Assert.False(rounds[0].activeSelf);
        Assert.All(rounds.Skip(1), r => Assert.True(r.activeSelf));
        // The turn waits half a second, 30 frames, so the cylinder is still at rest at frame 29.
        Runtime.Frames(29);
        Assert.Equal(0f, cola.cylinder!.localEulerAngles.Z, 3);
        // 60 degrees at 120 a second: half a second more.
        Runtime.Frames(16);
        // Frame 45 is 15 frames into the turn at 2 degrees a frame, about 30 degrees. The range
        // allows for a frame or two.
        Assert.InRange(cola.cylinder.localEulerAngles.Z, 25f, 35f);
        Runtime.Frames(16);
        Assert.Equal(60f, cola.cylinder.localEulerAngles.Z, 3);
        device.Used(true);
        Assert.False(rounds[1].activeSelf);
        // 70 frames cover the 30 of waiting and the 30 of turning, and the second turn adds to the
        // first: 60 + 60.
        Runtime.Frames(70);
        Assert.Equal(120f, cola.cylinder.localEulerAngles.Z, 3);
    }

    public enum Gun { Cola, Fireworks }

    /// <summary>
    /// The frames are the length of the reload routine. The steps below add up to 3 frames before
    /// it, where the rounds are still hidden, and 2 after it, where they are shown: 129 and 134 for
    /// the cola gun.
    /// </summary>
    [Theory]
    [InlineData(Gun.Cola, 132)]
    [InlineData(Gun.Fireworks, 126)]
    public void A_reload_routine_shows_every_round_again_at_its_end_and_a_use_meanwhile_still_hides_one(Gun gun, int frames)
    {
        var log = CaptureLog();
        // The two rigs have different tuple types, so Cast brings both to the base animation type
        // for the conditional.
        var (device, _, rounds) = gun == Gun.Cola ? Cast(Rig<ColaGunUseAnimation>(rounds: 3)) : Cast(Rig<FireworksUseAnimations>(rounds: 3));
        device.Used(true);
        device.Used(true);
        device.Reload();
        Runtime.Frames(5);
        // The third use comes during the reload and hides the last round; the reload still brings
        // back all three at its end.
        device.Used(true);
        Assert.Contains(log, e => e.Message == "???");
        Assert.All(rounds, r => Assert.False(r.activeSelf));
        Runtime.Frames(frames - 8);
        Assert.All(rounds, r => Assert.False(r.activeSelf));
        Runtime.Frames(5);
        Assert.All(rounds, r => Assert.True(r.activeSelf));

        static (DeviceInteractionInterface, DeviceUseAnimation, List<GameObject>) Cast<T>((DeviceInteractionInterface d, T a, List<GameObject> r) rig) where T : DeviceUseAnimation => (rig.d, rig.a, rig.r);
    }

    [Fact]
    public void The_cola_guns_reload_sets_its_cylinder_back_to_zero()
    {
        var (device, cola, _) = Rig<ColaGunUseAnimation>(rounds: 6);
        device.Used(true);
        Runtime.Frames(70);
        Assert.Equal(60f, cola.cylinder!.localEulerAngles.Z, 3);
        device.Reload();
        // Longer than the cola gun's reload of about 132 frames, after which the cylinder must be
        // back at zero and not a chamber further.
        Runtime.Frames(140);
        Assert.Equal(0f, cola.cylinder.localEulerAngles.Z, 3);
    }

    [Fact]
    public void A_new_clip_from_the_launcher_shows_every_round_at_once()
    {
        var (device, _, rounds) = Rig<FireworksUseAnimations>(rounds: 3);
        var launcher = device.gameObject.AddComponent<DeviceProjectileHandler>();
        device.Used(true);
        device.Used(true);
        // The launcher forces the animation to its full state directly, so the rounds are back
        // before a frame has passed and no reload routine runs.
        launcher.SetNewClipSize();
        Assert.All(rounds, r => Assert.True(r.activeSelf));
    }

    [Fact]
    public void The_launchers_reload_reaches_the_animation_through_the_device()
    {
        var go = new GameObject("Gun");
        go.SetActive(false);
        var launcher = go.AddComponent<DeviceProjectileHandler>();
        // The launcher's reload takes 1 s and the fireworks routine about 126 frames. The two run
        // independently, and the wait at the end is set by the longer one.
        launcher.projectileMagazineSettings.reloadTime = 1f;
        var device = go.AddComponent<DeviceInteractionInterface>();
        var round = new GameObject("Rocket");
        round.transform.SetParent(go.transform, false);
        var fireworks = go.AddComponent<FireworksUseAnimations>();
        fireworks.device = device;
        fireworks.bullets.Add(round);
        go.SetActive(true);
        Runtime.Frames(1);
        int heard = 0;
        device.OnReload += () => heard++;
        device.Used(true);
        Assert.False(round.activeSelf);
        // One call on the item raises OnReload once and starts both the launcher's and the
        // animation's reload.
        device.Reload();
        Assert.Equal(1, heard);
        Assert.True(launcher.IsReloading);
        Assert.True(fireworks.reloading);
        Runtime.Frames(130);
        Assert.True(round.activeSelf);
    }

    // ---- dynamite ----

    static DynamiteActive ChargeTemplate(float time = 4f)
    {
        var holder = new GameObject("[Charges]");
        // The inactive parent keeps the template from running or being found, while its own
        // activeSelf stays true. A clone made outside this parent is therefore live at once.
        holder.SetActive(false);
        var go = new GameObject("Charge");
        go.transform.SetParent(holder.transform, false);
        var charge = go.AddComponent<DynamiteActive>();
        charge.rb = go.AddComponent<Rigidbody>();
        // Without gravity the velocity given by a throw can be compared exactly.
        charge.rb.useGravity = false;
        go.AddComponent<BoxCollider>().size = new Vector3(0.2f, 0.1f, 0.1f);
        var model = Primitives.Create(PrimitiveType.Cube, new Color(0.6f, 0.1f, 0.1f), "Model");
        model.transform.SetParent(go.transform, false);
        charge.model = model;
        charge.rend = model.GetComponent<MeshRenderer>();
        charge.originalColor = new Color(0.6f, 0.1f, 0.1f);
        charge.blinkColor = new Color(1f, 0f, 0f);
        charge.time = time;
        var impact = new GameObject("Blast");
        // Blast and effect start switched off, since the explosion is what switches them on.
        impact.SetActive(false);
        impact.transform.SetParent(go.transform, false);
        charge.impact = impact.AddComponent<ImpactPropagator>();
        var vfx = new GameObject("Boom");
        vfx.SetActive(false);
        vfx.transform.SetParent(go.transform, false);
        charge.vfx = vfx;
        var canvas = new GameObject("TimerCanvas");
        canvas.transform.SetParent(go.transform, false);
        canvas.AddComponent<Canvas>().renderMode = RenderMode.WorldSpace;
        charge.lblTimer = UiRect.Stretch("lblTimer", canvas.transform).gameObject.AddComponent<Text>();
        // Six seconds of silence, longer than the default fuse of 4 s, so the sound can't run out
        // before the charge does.
        charge.timerSFX = AudioClip.FromSamples("fuse", new float[22050 * 6], 1, 22050);
        return charge;
    }

    /// <summary>
    /// When the dynamite is built without a carriable, device refers to a destroyed component.
    /// </summary>
    sealed class Placed
    {
        public Dynamite dynamite = null!;
        public DeviceInteractionInterface device = null!;
        public BuildingPart part = null!;
    }

    static Placed Dynamite(bool carriable = true, DynamiteActive? template = null)
    {
        var manager = PartKit.Manager();
        var part = PartKit.Live("dynamite", new Vector3(0f, 0f, 2f), new Vector3(0.2f, 0.1f, 0.1f));
        var go = part.gameObject;
        // Switched off again while the dynamite is wired, so that its start-up sees the template,
        // the model and the timer.
        go.SetActive(false);
        var device = go.AddComponent<DeviceInteractionInterface>();
        var dynamite = go.AddComponent<Dynamite>();
        dynamite.device = device;
        dynamite.template = template ?? ChargeTemplate();
        dynamite.model = part.transform.Find("Model")!.gameObject;
        var timer = new GameObject("Timer");
        timer.transform.SetParent(go.transform, false);
        dynamite.timerCanvas = timer;
        // Destroyed at once rather than at the end of the frame, so that the component is gone
        // before the object is switched on.
        if (!carriable) EngineObject.DestroyImmediate(device);
        go.SetActive(true);
        // The part is placed through the manager, as the dynamite must be a regular part of the
        // building when it goes off.
        manager.PlaceBuildingPart(part, part.transform.position, Vector3.Zero, Vector3.One);
        Runtime.Frames(1);
        return new Placed { dynamite = dynamite, device = device, part = part };
    }

    /// <summary>
    /// Finds the live charges; the template is left out because its parent is inactive.
    /// </summary>
    static List<DynamiteActive> Charges() => EngineObject.FindObjectsByType<DynamiteActive>().ToList();

    [Fact]
    public void Used_in_the_hands_it_throws_a_lit_charge_along_the_director_and_hides_until_its_reload()
    {
        var rig = Dynamite();
        var director = new GameObject("Eyes").transform;
        // A quarter turn about Y makes +X the throwing direction, apart from the dynamite's own
        // forward, so the test shows which of the two is used.
        director.rotation = QuaternionUtil.Euler(0f, 90f, 0f);
        rig.dynamite.director = director;
        rig.device.Used(true);
        Assert.True(rig.dynamite.reloading);
        Assert.False(rig.dynamite.model!.activeSelf);
        Assert.False(rig.dynamite.timerCanvas!.activeSelf);
        var charge = Assert.Single(Charges());
        Assert.True(charge.active);
        Assert.Null(charge.transform.parent);
        // From the dynamite at (0, 0, 2) the charge starts 0.5 along the director and 0.1 up. It
        // flies at 5 forward and 2.5 up.
        Assert.True(Vector3.Distance(new Vector3(0.5f, 0.1f, 2f), charge.transform.position) < 1e-3f);
        Assert.True(Vector3.Distance(new Vector3(5f, 2.5f, 0f), charge.rb!.velocity) < 1e-3f);
        // The spin is held to a range, as no exact value is expected of it.
        Assert.InRange(charge.rb.angularVelocity.Length(), 0f, 5f);
        Assert.False(rig.dynamite.IsActive);

        // A use while it reloads throws nothing.
        rig.device.Used(true);
        Assert.Single(Charges());
        // The model returns after about 45 frames, 0.75 s, but the reload lasts until about 90.
        // The checks at 44, 46 and 92 frames fall on both sides of these two moments.
        Runtime.Frames(44);
        Assert.False(rig.dynamite.model.activeSelf);
        Runtime.Frames(2);
        Assert.True(rig.dynamite.model.activeSelf && rig.dynamite.timerCanvas.activeSelf);
        Assert.True(rig.dynamite.reloading);
        Runtime.Frames(46);
        Assert.False(rig.dynamite.reloading);
        rig.device.Used(true);
        Assert.Equal(2, Charges().Count);
    }

    [Fact]
    public void Without_a_carriable_the_throw_says_so_and_still_happens()
    {
        var log = CaptureLog();
        var rig = Dynamite(carriable: false);
        rig.dynamite.director = new GameObject("Eyes").transform;
        // Called directly, as there is no item left to raise the use.
        rig.dynamite.Used();
        Assert.Contains(log, e => e.Message == "Carriable is null" && e.Context == rig.dynamite.gameObject);
        Assert.Single(Charges());
    }

    [Fact]
    public void Switched_where_it_lies_it_lights_a_charge_in_its_place_and_goes_when_the_charge_explodes()
    {
        var log = CaptureLog();
        var rig = Dynamite(template: ChargeTemplate(time: 1f));
        rig.dynamite.transform.rotation = QuaternionUtil.Euler(0f, 30f, 0f);
        rig.dynamite.Activate();
        Assert.Contains(log, e => e.Message == "Activate");
        var charge = Assert.Single(Charges());
        Assert.Equal(new Vector3(0f, 0f, 2f), charge.transform.position);
        Assert.True(QuaternionUtil.Angle(rig.dynamite.transform.rotation, charge.transform.rotation) < 0.01f);
        // The dynamite is switched off, not destroyed, while its charge burns, and IsActive stays
        // true so that it counts as lit.
        Assert.False(rig.dynamite.gameObject.activeSelf);
        Assert.True(rig.dynamite.IsActive);
        Assert.Same(charge.transform, rig.dynamite.activatePoint);
        // A lit charge can't be put out: switching the dynamite off leaves it burning.
        rig.dynamite.Deactivate();
        Assert.True(charge.active);
        // The 1 s fuse ends at about frame 60. The explosion destroys the building part, while the
        // charge lives about 1.5 s longer, until about frame 150.
        Runtime.Frames(70);
        Assert.False(rig.part);
        Assert.True(charge);
        Runtime.Frames(95);
        Assert.False(charge);
        Assert.False(rig.dynamite.IsActive);
    }

    /// <summary>
    /// The label drops to the next number shortly before that many seconds are left: 0.1 s still
    /// shows 1 and 0.07 s shows 0, while 9.48 s shows 10 and 9.08 s shows 9. Plain rounding up or
    /// to the nearest would fail some of these rows.
    /// </summary>
    [Theory]
    [InlineData(4f, 1, "00:04")]
    [InlineData(4f, 60, "00:03")]
    [InlineData(4f, 150, "00:02")]
    [InlineData(4f, 200, "00:01")]
    [InlineData(4f, 234, "00:01")]
    [InlineData(4f, 236, "00:00")]
    [InlineData(9.1f, 1, "00:09")]
    [InlineData(9.5f, 1, "00:010")]
    [InlineData(9.5f, 40, "00:09")]
    public void The_label_counts_the_fuse_down(float fuse, int frames, string label)
    {
        var charge = EngineObject.Instantiate(ChargeTemplate(fuse));
        charge.active = true;
        Runtime.Frames(frames);
        Assert.Equal(label, charge.lblTimer!.text);
    }

    [Fact]
    public void The_charge_blinks_once_a_second_at_first_four_times_a_second_at_the_end()
    {
        var charge = EngineObject.Instantiate(ChargeTemplate(4f));
        charge.active = true;
        Runtime.Frames(1);
        // blinkingTimer counts blinks, so its growth over one frame, times 60, is the rate per
        // second.
        float before = charge.blinkingTimer;
        Runtime.Frames(1);
        Assert.Equal(1f / 60f, charge.blinkingTimer - before, 3);
        // Frame 238 of the fuse's 240, where the rate has nearly reached its final 4 a second. The
        // looser precision below allows for the rest.
        Runtime.Frames(236);
        before = charge.blinkingTimer;
        Runtime.Frames(1);
        Assert.Equal(4f / 60f, charge.blinkingTimer - before, 2);
        // Over the whole fuse the rate rose evenly: 2.5 blinks a second on average.
        Assert.Equal(10f, charge.blinkingTimer, 0);
    }

    [Fact]
    public void The_charge_glows_from_its_colour_to_the_blink_colour_and_back_in_each_blink()
    {
        var charge = EngineObject.Instantiate(ChargeTemplate(4f));
        charge.active = true;
        Runtime.Frames(1);
        var material = charge.material!;
        // The renderer has to use the very material the charge recolours, or the glow would not be
        // seen.
        Assert.Same(material, charge.rend!.sharedMaterial);
        Assert.Equal(MaterialGlobalIlluminationFlags.RealtimeEmissive, material.globalIlluminationFlags);
        // Half a blink in at the start: about half a second.
        Runtime.FramesUntil(() => charge.blinkingTimer >= 0.5f, 60);
        // Halfway through a blink the colour is the full blink colour, (1, 0, 0). At a whole blink
        // it is back near the original red of 0.6, hence the limit of 0.65 below.
        Assert.True(material.color.r > 0.99f && material.color.g < 0.01f, material.color.ToString());
        Runtime.FramesUntil(() => charge.blinkingTimer >= 1f, 60);
        Assert.True(material.color.r < 0.65f, material.color.ToString());
    }

    [Fact]
    public void The_explosion_switches_the_blast_on_sends_the_effect_off_hides_the_model_and_ends_the_charge_later()
    {
        var charge = EngineObject.Instantiate(ChargeTemplate(0.5f));
        charge.active = true;
        int exploded = 0;
        charge.OnExplode += () => exploded++;
        Runtime.Frames(2);
        Assert.True(charge.timerSound.IsPlaying);
        // Taken before the explosion, which moves the effect out of the charge so that it can
        // outlive it.
        var impact = charge.impact!;
        var vfx = charge.vfx!;
        Runtime.Frames(30);
        Assert.Equal(1, exploded);
        Assert.True(impact.gameObject.activeSelf);
        Assert.True(vfx.activeSelf);
        Assert.Null(vfx.transform.parent);
        Assert.False(charge.model!.activeSelf);
        Assert.False(charge.timerSound.IsPlaying);
        // The fuse ends at about frame 30 and the charge goes 1.5 s later: it is still there at
        // frame 120 and gone by 123. The event must not fire again on that removal.
        Runtime.Frames(88);
        Assert.True(charge);
        Runtime.Frames(3);
        Assert.False(charge);
        Assert.Equal(1, exploded);
    }

    [Fact]
    public void Destroying_a_burning_charge_stops_its_fuse_sound()
    {
        var charge = EngineObject.Instantiate(ChargeTemplate(4f));
        charge.active = true;
        Runtime.Frames(2);
        // Held in a local, because the sound is read after its charge has been destroyed.
        var sound = charge.timerSound;
        Assert.True(sound.IsPlaying);
        EngineObject.Destroy(charge.gameObject);
        // Destroy takes effect at the end of the frame, so one has to pass before the sound is
        // checked.
        Runtime.Frames(1);
        Assert.False(sound.IsPlaying);
    }
}
