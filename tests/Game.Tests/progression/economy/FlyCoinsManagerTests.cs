/*
 * Follows reward icons from launch to landing on a counter. The constructor builds a HUD with a
 * coin and a crystal counter, an overlay that carries the manager, the icon templates and a sound
 * player. A test starts a flight, advances frames of 10 ms and watches the manager's active
 * children, the landing callbacks and the audio sources. Missing inputs are tested too, and must
 * give an error with no icon, sound or callback.
 */
using System.Numerics;
using Engine;
using Engine.Audio;
using Engine.UI;
using Keldra.Core;

namespace Game.Tests.Progression.Economy;

/// <summary>Reward icons on a 10 ms clock, so the flight's times fall between frames.</summary>
public class FlyCoinsManagerTests : GameFixture
{
    readonly FlyCoinsManager manager;
    readonly RectTransform counter;
    readonly RectTransform crystalCounter;
    /// <summary>
    /// 2205 samples at 22050 a second last a tenth of a second, so the sound is over long before
    /// the icons land.
    /// </summary>
    readonly AudioClip clink = AudioClip.Create("clink", 2205, 1, 22050);

    public FlyCoinsManagerTests() : base(0.01)
    {
        // The size is fixed because the start points and the conversion of y by Screen.height
        // depend on it.
        Screen.SetSize(1280, 720);
        var hud = new GameObject("HUD");
        hud.AddComponent<Canvas>();
        counter = UiRect.Create("Icon", hud.transform, new Vector2(36, 36), new Vector2(-200, 300));
        crystalCounter = UiRect.Create("CrystalIcon", hud.transform, new Vector2(36, 36), new Vector2(-200, 250));
        var overlay = new GameObject("FlyCoinsManager");
        overlay.AddComponent<Canvas>().sortingOrder = 20;
        manager = overlay.AddComponent<FlyCoinsManager>();
        manager.flyingCoinsSettings = DataAsset.CreateInstance<FlyingCoinsSettings>();
        manager.coinPrefab = Template("FlyingCoin");
        manager.crystalPrefab = Template("FlyingCrystal");
        manager.endTransform = counter.transform;
        manager.crystalEndTransform = crystalCounter.transform;
        manager.flyCoinsSound = clink;
        new GameObject("SFXPlayer").AddComponent<SFXPlayer>();
        Runtime.Frame();
    }

    /// <summary>
    /// Registers a factory and loads the template through it. The name given here is the name the
    /// flying icons carry, which lets tests tell coins from crystals.
    /// </summary>
    static GameObject Template(string name)
    {
        Resources.RegisterTemplate("Test/" + name, () =>
        {
            var rt = UiRect.Create(name, null, new Vector2(48, 48));
            rt.gameObject.AddComponent<Image>().raycastTarget = false;
            return rt.gameObject;
        });
        return Resources.LoadTemplate("Test/" + name)!;
    }

    /// <summary>
    /// Lists the icons in child order, which the tests use as launch order. Dead and inactive
    /// children are skipped, so a landed icon drops out whether it is destroyed or switched off.
    /// </summary>
    List<Transform> Icons()
    {
        var list = new List<Transform>();
        for (int i = 0; i < manager.transform.childCount; i++)
        {
            var child = manager.transform.GetChild(i);
            if (EngineObject.IsAlive(child) && child.gameObject.activeInHierarchy) list.Add(child);
        }
        return list;
    }

    /// <summary>
    /// Requires the source to be playing, so this must be read soon after the launch.
    /// </summary>
    bool Clinked => SFXPlayer.Instance!.GetComponents<AudioSource>().Any(s => s.clip == clink && s.isPlaying);

    /// <summary>
    /// The caller's time is carried on between calls. The small tolerance absorbs the rounding
    /// error of adding 0.01 again and again, which could otherwise cost one frame too many.
    /// </summary>
    void RunUntil(ref float now, float time)
    {
        while (now < time - 1e-4f)
        {
            Runtime.Frame();
            now += 0.01f;
        }
    }

    /// <summary>
    /// The checks lie 0.05 s away from the landings, so a frame of rounding cannot change a count.
    /// At 1.15 s icons 0 to 3 have landed, at 0.8, 0.9, 1.0 and 1.1, which gives 4 callbacks and 6
    /// icons in flight.
    /// </summary>
    [Fact]
    public void Ten_coins_start_a_tenth_apart_land_after_their_flight_and_are_gone_by_1_7_seconds()
    {
        int landed = 0;
        manager.FlyCoin(new Vector3(640, 100, 0), 10, () => landed++);
        Assert.True(Clinked);
        Assert.Equal(10, Icons().Count);
        Assert.All(Icons(), i => Assert.Equal("FlyingCoin", i.name));

        // time -> icons still flying, callbacks so far (icon i lands at 0.8 + 0.1 i)
        var checks = new (float time, int flying, int landed)[] { (0.05f, 10, 0), (0.75f, 10, 0), (0.85f, 9, 1), (1.15f, 6, 4), (1.65f, 1, 9), (1.75f, 0, 10) };
        float now = 0f;
        foreach (var (time, flying, done) in checks)
        {
            RunUntil(ref now, time);
            Assert.True(flying == Icons().Count, $"{Icons().Count} icons at {time} s, expected {flying}");
            Assert.Equal(done, landed);
        }
        // Time beyond the last landing shows that no callback comes twice.
        RunUntil(ref now, 2f);
        Assert.Equal(10, landed);
    }

    [Fact]
    public void Icons_wait_at_the_start_then_end_on_the_counter_as_it_stood_at_the_start()
    {
        var start = new Vector3(640, 100, 0);
        var end = counter.transform.position;
        var arrivals = new List<Vector3>();
        // The callback runs while its icon is still active, so the icon nearest to the end point
        // is the one that has just landed.
        manager.FlyCoin(start, 3, () => arrivals.Add(Icons().OrderBy(i => Vector3.Distance(i.position, end)).First().position));
        Runtime.Frames(5);
        // Icons not yet started sit on the start point, through layout passes.
        Assert.True(Vector3.Distance(start, Icons()[2].position) < 0.01f, $"waiting at {Icons()[2].position}");
        // The counter moves while icons are under way or waiting; they must still land on the
        // position saved in end before the launch.
        counter.anchoredPosition += new Vector2(300, -200);
        Runtime.Frames(40);
        // Half way through its flight the first icon is drawn well on its way, not back at its layout place.
        var drawn = Icons()[0].GetComponent<RectTransform>()!.GetScreenRect().center;
        // World y runs upwards and the screen rectangle's y downwards, so the start height of 100
        // becomes 720 - 100 = 620.
        var from = new Vector2(start.X, Screen.height - start.Y);
        var to = new Vector2(end.X, Screen.height - end.Y);
        Assert.True(Vector2.Distance(drawn, from) > 0.5f * Vector2.Distance(from, to), $"drawn at {drawn}, from {from} to {to}");
        Runtime.Frames(90);
        Assert.Equal(3, arrivals.Count);
        Assert.All(arrivals, p => Assert.True(Vector3.Distance(end, p) < 0.01f, $"landed at {p}, not on {end}"));
    }

    /// <summary>
    /// The second crystal lands at 0.9 s, so 110 frames cover both flights.
    /// </summary>
    [Fact]
    public void Crystals_fly_to_the_crystal_counter_without_the_coins_line()
    {
        var log = CaptureLog();
        int landed = 0;
        manager.FlyCrystals(new Vector3(640, 100, 0), 2, () => landed++);
        Assert.All(Icons(), i => Assert.Equal("FlyingCrystal", i.name));
        Assert.True(Clinked);
        Runtime.Frames(110);
        Assert.Equal(2, landed);
        Assert.Empty(Icons());
        Assert.DoesNotContain(log, e => e.Message == "Fly coins");
    }

    [Fact]
    public void The_free_form_flies_any_template_between_two_points_with_its_own_sound()
    {
        var log = CaptureLog();
        var star = Template("Star");
        var sound = AudioClip.Create("star", 2205, 1, 22050);
        var landedAt = new List<Vector3>();
        var end = new Vector3(100, 600, 0);
        // At each callback the first active icon is the one landing, since earlier ones have
        // already left the list.
        manager.FlyCoin(star, new Vector3(640, 100, 0), end, 2, () => landedAt.Add(Icons()[0].position), sound);
        Assert.Contains(SFXPlayer.Instance!.GetComponents<AudioSource>(), s => s.clip == sound && s.isPlaying);
        Assert.False(Clinked);
        Runtime.Frames(110);
        Assert.Equal(2, landedAt.Count);
        Assert.All(landedAt, p => Assert.True(Vector3.Distance(end, p) < 0.01f));
        Assert.DoesNotContain(log, e => e.Message == "Fly coins");
    }

    /// <summary>
    /// The sound belongs to the launch and not to the icons, so it plays even when there are none.
    /// </summary>
    [Fact]
    public void A_count_of_zero_clinks_and_flies_nothing()
    {
        int landed = 0;
        manager.FlyCoin(Vector3.Zero, 0, () => landed++);
        Assert.True(Clinked);
        Runtime.Frames(200);
        Assert.Empty(Icons());
        Assert.Equal(0, landed);
    }

    [Fact]
    public void The_developer_jump_flies_ten_coins_from_the_origin()
    {
        manager.Jump();
        var icons = Icons();
        Assert.Equal(10, icons.Count);
        Runtime.Frame();
        // The tenth icon waits longest, 0.9 s, so after one frame it still sits at the start
        // point. Its distance from the origin is simply the length of its position.
        Assert.True(icons[9].position.Length() < 0.01f, $"waiting at {icons[9].position}");
    }

    /// <summary>
    /// The last column is true for the coins form alone: its "Fly coins" line is written even when
    /// the flight is then refused.
    /// </summary>
    public static TheoryData<string, string, bool> MissingCases => new()
    {
        // flight form, what is missing -> error, whether "Fly coins" is written
        { "coins", "coinPrefab", true },
        { "coins", "endTransform", true },
        { "coins", "settings", true },
        { "crystals", "crystalPrefab", false },
        { "crystals", "crystalEndTransform", false },
        { "crystals", "settings", false },
        { "free", "template", false },
        { "free", "settings", false },
    };

    [Theory]
    [MemberData(nameof(MissingCases))]
    public void A_missing_input_is_logged_and_nothing_flies_or_sounds(string form, string missing, bool coinsLine)
    {
        // Kept in a local so the free form can be given a null template while the manager's own
        // prefabs stay set.
        var template = manager.coinPrefab;
        switch (missing)
        {
            case "coinPrefab": manager.coinPrefab = null; break;
            case "endTransform": manager.endTransform = null; break;
            case "crystalPrefab": manager.crystalPrefab = null; break;
            case "crystalEndTransform": manager.crystalEndTransform = null; break;
            case "settings": manager.flyingCoinsSettings = null; break;
            case "template": template = null; break;
        }
        var log = CaptureLog();
        int landed = 0;
        switch (form)
        {
            case "coins": manager.FlyCoin(Vector3.Zero, 10, () => landed++); break;
            case "crystals": manager.FlyCrystals(Vector3.Zero, 10, () => landed++); break;
            default: manager.FlyCoin(template, Vector3.Zero, Vector3.One, 10, () => landed++, clink); break;
        }
        Runtime.Frames(200);

        string expected = form switch
        {
            "coins" => "Coin prefab or end transform is not set!",
            "crystals" => "Crystal prefab or end transform is not set!",
            _ => "Wrong data!",
        };
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == expected);
        Assert.Equal(coinsLine, log.Any(e => e.Level == LogLevel.Error && e.Message == "Fly coins"));
        Assert.Empty(Icons());
        Assert.Equal(0, landed);
        // Looks for the clip on any source, playing or not. After 200 frames the short sound would
        // have ended, so Clinked would be false even if it had been played.
        Assert.DoesNotContain(SFXPlayer.Instance!.GetComponents<AudioSource>(), s => s.clip == clink);
    }
}
