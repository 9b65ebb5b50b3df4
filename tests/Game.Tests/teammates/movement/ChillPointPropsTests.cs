/*
 * Tests the spots where teammates spend time and the props that belong to them, an arcade machine
 * and a laptop. Spot data is checked for its busy flag, its siblings and the items it switches on
 * animation events. The prop tests give a quad a shared material, add the prop, assign its
 * pictures and run a frame, after which the prop draws on a material of its own. Sequence then
 * samples the picture names over game time, and SetIdle or the spot's active state switches
 * between idle and busy pictures.
 */
using Engine;
using Engine.Animation;

namespace Game.Tests.teammates.movement;

public class ChillPointPropsTests : GameFixture
{
    [Fact]
    public void Busy_is_raised_only_when_it_changes_whichever_way_it_is_set()
    {
        var data = new GameObject("Spot").AddComponent<ChillPointData>();
        var raised = new List<bool>();
        data.OnPointBusy += raised.Add;
        // Five sets, three events: the second and fourth repeat the current value and raise
        // nothing, whether made by method or by property.
        data.SetBusy(true);
        data.IsBusy = true;
        data.SetBusy(false);
        data.IsBusy = false;
        data.IsBusy = true;
        Assert.Equal(new[] { true, false, true }, raised);
        Assert.True(data.IsBusy);
    }

    [Fact]
    public void A_spot_claimed_with_its_sibling_keeps_the_manager_off_both()
    {
        var rig = new ChillRig();
        var left = rig.Point("Left", new System.Numerics.Vector3(0f, 0f, 1f));
        var right = rig.Point("Right", new System.Numerics.Vector3(1f, 0f, 1f));
        left.data!.siblingPointsDatas = new[] { right.data! };
        // The player stands exactly on the right spot, so it would be the natural closest choice
        // if it were not marked busy through its sibling.
        rig.player.position = new System.Numerics.Vector3(1f, 0f, 1f);
        // What a visit does when it claims a spot: the spot and each of its siblings.
        left.data.SetBusy(true);
        foreach (var sibling in left.data.SiblingPointsDatas) sibling.SetBusy(true);
        var both = new List<ChillPoint> { left, right };
        Assert.Null(rig.manager.GetClosestChillPoint(both));
        // The random choice must respect the busy flag as well as the closest one, and it gives
        // null when no spot is left.
        Assert.Null(rig.manager.GetRandomChillPoint(both, null));
    }

    [Fact]
    public void Zone_items_switch_at_once_on_the_event_whose_text_they_name()
    {
        var data = new GameObject("Desk Spot").AddComponent<ChillPointData>();
        var glow = new GameObject("Glow");
        // Glow starts off and Other starts on, each opposite to what its first entry would set, so
        // a switch is visible.
        glow.SetActive(false);
        var other = new GameObject("Other");
        data.zoneItems = new[]
        {
            new ChillPointData.ItemActivationData { item = glow, state = true, animationEvent = "LampOn" },
            new ChillPointData.ItemActivationData { item = glow, state = false, animationEvent = "LampOff" },
            new ChillPointData.ItemActivationData { item = other, state = false, animationEvent = "Elsewhere" },
        };

        data.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "LampOn"));
        Assert.True(glow.activeSelf);
        // Its entry names a different event, so it stays as it was.
        Assert.True(other.activeSelf);
        // The text is compared with case: "lampoff" does not match "LampOff", and the lamp stays
        // on.
        data.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "lampoff"));
        Assert.True(glow.activeSelf);
        data.OnAnimationEvent(new AnimationEvent(0f, "OnAnimationEvent", "LampOff"));
        Assert.False(glow.activeSelf);
    }

    /// <summary>
    /// Names the pictures by index, so Pictures("idle", 3) gives idle0, idle1 and idle2, and a test
    /// can tell which one is shown.
    /// </summary>
    static Texture2D[] Pictures(string prefix, int count)
        => Enumerable.Range(0, count).Select(i => new Texture2D(2, 2) { name = prefix + i }).ToArray();

    /// <summary>
    /// Many tests hand the same material to several screens, to show that a prop does not write to
    /// it.
    /// </summary>
    static MeshRenderer Screen(string name, Material shared)
    {
        var renderer = Primitives.Create(PrimitiveType.Quad, Color.white, name).GetComponent<MeshRenderer>()!;
        renderer.sharedMaterial = shared;
        return renderer;
    }

    /// <summary>
    /// Gives the name of the picture on the material, or null when there is no material or no
    /// picture on it.
    /// </summary>
    static string? Shown(Material? material) => material?.GetTexture(Shader.PropertyToID("_BaseMap"))?.name;

    /// <summary>The pictures shown at the middle of each of the next intervals (a change lands within a frame or two of its time).</summary>
    static string?[] Sequence(Material? material, float interval, int count)
    {
        // Samples at the middle of an interval to stay clear of the changes. With 0.5 s the
        // samples fall at 0.25, 0.75, 1.25 and so on from the call.
        var shown = new string?[count];
        float start = Time.time;
        for (int k = 0; k < count; k++)
        {
            while (Time.time < start + (k + 0.5f) * interval) Runtime.Frame();
            shown[k] = Shown(material);
        }
        return shown;
    }

    [Fact]
    public void Arcade_machine_cycles_slow_attract_pictures_and_fast_game_pictures_starting_over_on_each_change()
    {
        var shared = new Material(Color.white, MaterialShader.Unlit);
        var automat = Screen("ArcadeMachine1 Screen", shared).gameObject.AddComponent<ArcadeAutomat>();
        automat.idleTextures = Pictures("idle", 3);
        automat.playingTextures = Pictures("play", 4);
        Runtime.Frame();
        var screen = automat.TargetMaterial;
        Assert.Equal("idle0", Shown(screen));
        // Three pictures at 0.5 s each: the fifth sample, at 2.25 s, is in interval 4, and 4 mod 3
        // gives idle1.
        Assert.Equal(new[] { "idle0", "idle1", "idle2", "idle0", "idle1" }, Sequence(screen, 0.5f, 5));

        automat.SetIdle(false);
        // Read without running a frame: the change of mode shows its first picture at once.
        Assert.Equal("play0", Shown(screen));
        Assert.Equal(0, automat.CurrentTextureIndex);
        // Game pictures change every 0.2 s, so the sixth sample, at 1.1 s, is in interval 5, and 5
        // mod 4 gives play1.
        Assert.Equal(new[] { "play0", "play1", "play2", "play3", "play0", "play1" }, Sequence(screen, 0.2f, 6));
        // Asked again for what it already does, it keeps its place.
        automat.SetIdle(false);
        // Still on picture 1, where the sampling ended. A restart would have put it back to 0.
        Assert.Equal(1, automat.CurrentTextureIndex);

        automat.SetIdle(true);
        Assert.Equal("idle0", Shown(screen));
        Assert.Equal(0, automat.CurrentTextureIndex);
        Assert.Equal(new[] { "idle0", "idle1" }, Sequence(screen, 0.5f, 2));
        // The shared material never received a picture, so other objects using it are unaffected.
        Assert.Null(shared.mainTexture);
    }

    [Fact]
    public void Laptop_shows_its_desktop_while_idle_and_cycles_work_pictures_while_somebody_works()
    {
        var shared = new Material(Color.white, MaterialShader.Unlit);
        var laptop = Screen("Laptop1 Screen", shared).gameObject.AddComponent<Laptop>();
        laptop.idleTexture = new Texture2D(2, 2) { name = "desktop" };
        laptop.workingTextures = Pictures("code", 3);
        Runtime.Frame();
        var screen = laptop.TargetMaterial;
        // The desktop is a single still picture, so three samples in a row must match.
        Assert.Equal(new[] { "desktop", "desktop", "desktop" }, Sequence(screen, 0.5f, 3));

        laptop.SetIdle(false);
        Assert.Equal("code0", Shown(screen));
        // Work pictures change at 0.5 s, and after code2 the cycle begins again at code0.
        Assert.Equal(new[] { "code0", "code1", "code2", "code0", "code1" }, Sequence(screen, 0.5f, 5));
        laptop.SetIdle(false);
        // Repeating the current state keeps the place in the cycle, here picture 1, as it does for
        // the arcade machine.
        Assert.Equal(1, laptop.CurrentTextureIndex);

        laptop.SetIdle(true);
        Assert.Equal("desktop", Shown(screen));
        // Going idle also resets the index, so the next work session starts from the first
        // picture.
        Assert.Equal(0, laptop.CurrentTextureIndex);
        Assert.Equal(new[] { "desktop", "desktop", "desktop" }, Sequence(screen, 0.5f, 3));
    }

    [Fact]
    public void Each_prop_draws_on_its_own_copy_of_the_screen_material()
    {
        var shared = new Material(Color.white, MaterialShader.Unlit);
        var first = Screen("ArcadeMachine1 Screen", shared);
        var second = Screen("ArcadeMachine2 Screen", shared);
        var a = first.gameObject.AddComponent<ArcadeAutomat>();
        var b = second.gameObject.AddComponent<ArcadeAutomat>();
        a.idleTextures = Pictures("a", 2);
        a.playingTextures = Pictures("ap", 2);
        b.idleTextures = Pictures("b", 2);
        b.playingTextures = Pictures("bp", 2);
        var laptop = Screen("Laptop1 Screen", shared).gameObject.AddComponent<Laptop>();
        laptop.idleTexture = new Texture2D(2, 2) { name = "desktop" };
        // The pictures are assigned before this frame, in which the props set up their materials
        // and show their first picture.
        Runtime.Frame();

        a.SetIdle(false);
        // The copy replaces the material on the renderer, so what the prop changes is what the
        // screen shows.
        Assert.Same(a.TargetMaterial, first.sharedMaterial);
        Assert.NotSame(shared, first.sharedMaterial);
        Assert.NotSame(first.sharedMaterial, second.sharedMaterial);
        Assert.Equal("ap0", Shown(first.sharedMaterial));
        // Only the first machine was set playing. The second still shows its own idle picture, so
        // the two do not share a copy.
        Assert.Equal("b0", Shown(second.sharedMaterial));
        Assert.Equal("desktop", Shown(laptop.TargetMaterial));
        Assert.Null(shared.mainTexture);
    }

    [Fact]
    public void A_destroyed_prop_stops_changing_its_screen()
    {
        var automat = Screen("ArcadeMachine1 Screen", new Material(Color.white)).gameObject.AddComponent<ArcadeAutomat>();
        automat.idleTextures = Pictures("idle", 3);
        var laptop = Screen("Laptop1 Screen", new Material(Color.white)).gameObject.AddComponent<Laptop>();
        laptop.workingTextures = Pictures("code", 3);
        Runtime.Frame();
        laptop.SetIdle(false);
        Assert.Equal(new[] { "idle0", "idle1" }, Sequence(automat.TargetMaterial, 0.5f, 2));
        // The materials are fetched while the props are alive, because they are read again after
        // the components are gone.
        var arcadeScreen = automat.TargetMaterial;
        var laptopScreen = laptop.TargetMaterial;
        string? laptopShown = Shown(laptopScreen);

        // Destroys the components and not their objects, so the screens stay and just stop
        // changing.
        EngineObject.Destroy(automat);
        EngineObject.Destroy(laptop);
        // The samples reach 1.75 s, longer than a full idle cycle of 1.5 s, so a picture change
        // that went on would show.
        Assert.Equal(new[] { "idle1", "idle1", "idle1", "idle1" }, Sequence(arcadeScreen, 0.5f, 4));
        Assert.Equal(laptopShown, Shown(laptopScreen));
    }

    /// <summary>
    /// Runs the same steps for both kinds of prop. The delegate hides which one is in use, so the
    /// checks below are written once.
    /// </summary>
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Point_data_of_a_prop_sets_it_playing_while_the_spot_is_active(bool arcade)
    {
        var renderer = Screen("Screen", new Material(Color.white));
        ChillPointData data;
        Func<bool> idle;
        if (arcade)
        {
            var automat = renderer.gameObject.AddComponent<ArcadeAutomat>();
            data = new GameObject("Spot").AddComponent<ArcadePointData>();
            ((ArcadePointData)data).arcadeAutomat = automat;
            idle = () => automat.IsIdle;
        }
        else
        {
            var laptop = renderer.gameObject.AddComponent<Laptop>();
            data = new GameObject("Spot").AddComponent<LaptopPointData>();
            ((LaptopPointData)data).laptop = laptop;
            idle = () => laptop.IsIdle;
        }
        Runtime.Frame();
        // An active spot means that somebody is using the prop, so it leaves idle, and
        // deactivating the spot brings it back.
        data.SetChillPointActive(true);
        Assert.False(idle());
        data.SetChillPointActive(false);
        Assert.True(idle());

        // A desk or machine spot without its prop has nothing to show.
        new GameObject("Bare").AddComponent<LaptopPointData>().SetChillPointActive(true);
        // There is nothing to assert here: the test passes as long as activating a spot without a
        // prop does not throw.
        new GameObject("Bare").AddComponent<ArcadePointData>().SetChillPointActive(true);
    }
}
