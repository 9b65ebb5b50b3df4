/*
 * Tests the rescue of a stuck player: the search for a free spot, the move on foot behind a fade
 * to black, the immediate reset in a car, and the button that triggers it. Level builds a small
 * scene with UI, optional player and controller, and stores its parts in fields that the tests use
 * afterwards. Time passes only when a test steps frames, mostly through Seconds, so fade progress
 * can be checked at chosen moments. Results are read from the player's transform, the captured log
 * and the analytics file.
 */
using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;
using TestSupport;

namespace Game.Tests.player.character;

public class UnstuckTests : GameFixture
{
    static readonly Vector3 Start = new(0f, 0f, -10f);
    static readonly Bounds PlayerBounds = new(Vector3.Zero, new Vector3(0.5f, 1.8f, 0.5f));

    /// <summary>
    /// Capturing begins in the constructor, before Level runs, so messages logged while the scene
    /// starts are included.
    /// </summary>
    readonly List<LogEntry> log;
    GameObject player = null!;
    UnstuckController controller = null!;
    FadePanel fade = null!;
    DropDownMenu menu = null!;

    public UnstuckTests() => log = CaptureLog();

    /// <summary>
    /// Rejects the promise at once, which lets a test see what the unstuck routine does when the
    /// step it waits for fails.
    /// </summary>
    sealed class BrokenFade : FadePanel
    {
        public override void StartFadeAsync(Utility.Promise promise) => promise.Reject(new InvalidOperationException("fade broke"));
    }

    /// <summary>
    /// Must run before a test uses the player, controller, fade or menu fields. With withPlayer
    /// false the player field stays null.
    /// </summary>
    void Level(bool withPlayer = true, bool brokenFade = false)
    {
        var uiObject = new GameObject("UIManager");
        // The UI object is activated after its root is set and the fade panel and menu hang below
        // it, so the manager starts with a complete tree.
        uiObject.SetActive(false);
        var root = new GameObject("Views").transform;
        var fadeObject = new GameObject("FadePanel");
        fade = brokenFade ? fadeObject.AddComponent<BrokenFade>() : fadeObject.AddComponent<FadePanel>();
        fade.transform.SetParent(root, false);
        fade.image = fade.gameObject.AddComponent<Image>();
        fade.gameObject.SetActive(false);
        menu = new GameObject("DropDownMenu").AddComponent<DropDownMenu>();
        menu.transform.SetParent(root, false);
        uiObject.AddComponent<UIManager>().root = root;
        uiObject.SetActive(true);

        if (withPlayer)
        {
            player = new GameObject("Player");
            player.transform.position = new Vector3(3f, 5f, 4f);
            player.transform.rotation = Quaternion.CreateFromAxisAngle(Vector3.UnitY, 1f);
            player.AddComponent<CapsuleCollider>();
            var body = player.AddComponent<Rigidbody>();
            // Without gravity the player stays put on its own, so a change of position comes from
            // the controller.
            body.useGravity = false;
            player.AddComponent<PlayerDeviceInteraction>();
            player.AddComponent<Demo_FirstPersonCamera>();
        }
        controller = new GameObject("UnstuckController").AddComponent<UnstuckController>();
        controller.playerStartPosition = Start;
        // Mask with just bit 0 set, so obstacles are looked for on layer 0 alone.
        controller.obstacleLayer = 1 << 0;
        controller.offset = new Vector3(0f, 0f, 3f);
        Runtime.Frames(1);
    }

    /// <summary>
    /// The log file may not exist yet; that counts as no lines rather than an error.
    /// </summary>
    string[] AnalyticsLines() => File.Exists(Analytics.LogPath) ? File.ReadAllLines(Analytics.LogPath) : Array.Empty<string>();

    /// <summary>
    /// Converts seconds to frames at 60 per second, so 0.9 becomes 54. Rounding keeps a product
    /// just below a whole number from losing a frame.
    /// </summary>
    void Seconds(float s) => Runtime.Frames((int)MathF.Round(s * 60f));

    [Fact]
    public void FreeStartIsUsedAsItIs()
    {
        Level(withPlayer: false);
        Assert.Equal(Start, controller.GetUnstuckPlayerPosition(PlayerBounds, Start));
    }

    [Fact]
    public void BlockedStartTriesRandomPointsAroundTheOffset()
    {
        Level(withPlayer: false);
        Bodies.Block("Crate", Start, new Vector3(1f, 2f, 1f));
        var spot = controller.GetUnstuckPlayerPosition(PlayerBounds, Start);
        // Start plus offset is (0, 0, -7), and the random candidates lie within 1 unit of that
        // point. The chosen spot must also leave room for the player's box, which is why the
        // overlap check follows.
        Assert.InRange(Vector3.Distance(spot, Start + controller.offset), 0f, 1f);
        Assert.False(Physics.CheckBox(spot, PlayerBounds.extents, Quaternion.Identity, 1 << 0));
    }

    [Fact]
    public void EverythingBlockedFallsBackToTheStart()
    {
        Level(withPlayer: false);
        // The block spans z from -12.5 to -4.5 and 3 units to either side, so it covers the start
        // at z -10 as well as the candidates around z -7.
        Bodies.Block("Rubble", Start + new Vector3(0f, 0f, 1.5f), new Vector3(6f, 6f, 8f));
        Assert.Equal(Start, controller.GetUnstuckPlayerPosition(PlayerBounds, Start));
    }

    [Fact]
    public void OnFootTheMoveWaitsForTheBlackScreenAndStopsThePlayer()
    {
        Level();
        menu.Show();
        var body = player.GetComponent<Rigidbody>()!;
        body.velocity = new Vector3(0f, -20f, 5f);
        body.angularVelocity = new Vector3(1f, 2f, 3f);
        controller.UnstuckPlayer(false);

        // The fade takes one second to turn black. After 0.9 s the screen is nearly opaque and the
        // player has not been moved; 0.2 s later the move is done.
        Seconds(0.9f);
        Assert.NotEqual(Start, player.transform.position);
        Assert.InRange(fade.image!.color.a, 0.8f, 0.99f);

        Seconds(0.2f);
        Assert.True(Vector3.Distance(Start, player.transform.position) < 0.05f, player.transform.position.ToString());
        Assert.Equal(Quaternion.Identity, player.transform.rotation);
        Assert.Equal(Vector3.Zero, body.velocity);
        Assert.Equal(Vector3.Zero, body.angularVelocity);
        Assert.False(menu.gameObject.activeSelf);
        Assert.Equal(new[] { "settings_menu_activity\t{\"stuck_button\":null}" }, AnalyticsLines());

        // 3.3 s after the press the fade back in is over too and the panel has switched itself
        // off.
        Seconds(2.2f);
        Assert.False(fade.gameObject.activeSelf);
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void TwoQuickPressesMoveThePlayerOnce()
    {
        Level();
        int moves = 0;
        controller.UnstuckPlayer(false);
        Seconds(0.5f);
        // The second press restarts the fade halfway through and cancels the promise that the
        // first press was waiting for. The first routine therefore never moves the player, and the
        // cancellation must not be logged as a warning.
        controller.UnstuckPlayer(false);
        for (int f = 0; f < 300; f++)
        {
            var before = player.transform.position;
            Runtime.Frames(1);
            if (player.transform.position != before) moves++;
        }
        Assert.Equal(1, moves);
        Assert.Single(AnalyticsLines(), l => l.StartsWith("settings_menu_activity", StringComparison.Ordinal));
        Assert.DoesNotContain(log, e => e.Level >= LogLevel.Warning);
    }

    [Fact]
    public void RestartedFadeCancelsTheReplacedPromiseAndResolvesTheNewOne()
    {
        Level(withPlayer: false);
        var first = new Utility.Promise();
        var second = new Utility.Promise();
        fade.StartFadeAsync(first);
        Seconds(0.5f);
        fade.StartFadeAsync(second);
        Assert.True(first.Task.IsCanceled);
        // Counted from the restart: 0.9 s is too early and 1.1 s is enough. Had the fade carried
        // on from its old progress, the second promise would have completed before the first of
        // these checks.
        Seconds(0.9f);
        Assert.False(second.Task.IsCompleted);
        Seconds(0.2f);
        Assert.True(second.Task.IsCompletedSuccessfully);
    }

    [Fact]
    public void InACarTheCarIsResetAtOnceWithoutFade()
    {
        Level();
        var car = new GameObject("Car").AddComponent<Car>();
        int resets = 0;
        car.OnQuickReset += () => resets++;
        controller.enterExitCar = player.AddComponent<EnterExitCar>();
        controller.enterExitCar.currentCar = car;
        var before = player.transform.position;

        controller.UnstuckPlayer(true);
        Assert.Equal(1, resets);
        Assert.Equal(new[] { "player_car_unstuck" }, AnalyticsLines());
        // Longer than the whole fade sequence on foot, so a late fade or move would be caught as
        // well.
        Seconds(3.5f);
        Assert.False(fade.gameObject.activeSelf);
        Assert.Equal(before, player.transform.position);
    }

    [Fact]
    public void NoPlayerIsReported()
    {
        Level(withPlayer: false);
        controller.UnstuckPlayer(false);
        Assert.Contains(log, e => e.Level == LogLevel.Error && e.Message == "Player is null");
    }

    [Fact]
    public void FailureInsideTheRoutineIsLogged()
    {
        Level(brokenFade: true);
        var before = player.transform.position;
        controller.UnstuckPlayer(false);
        Runtime.Frames(2);
        Assert.Contains(log, e => e.Level >= LogLevel.Error && e.Message.Contains("fade broke", StringComparison.Ordinal));
        Assert.Equal(before, player.transform.position);
    }

    [Fact]
    public void InCarButtonIsLockedForAFifthOfASecondAndReportsItsKey()
    {
        Level();
        var buttonObject = new GameObject("CarStuck");
        buttonObject.AddComponent<RectTransform>();
        var button = buttonObject.AddComponent<Button>();
        var unstuck = buttonObject.AddComponent<UnstuckButton>();
        unstuck.button = button;
        unstuck.isInCar = true;
        unstuck.analyticsKey = "car";
        Runtime.Frames(1);

        button.Press();
        Assert.False(button.interactable);
        Assert.Contains("player_unstuck\t{\"car\":null}", AnalyticsLines());
        // With game time stopped the button must still unlock, so its lock has to run on unscaled
        // time. After 0.15 s it is still locked, after 0.25 s it is free.
        Time.timeScale = 0f;
        Seconds(0.15f);
        Assert.False(button.interactable);
        Seconds(0.1f);
        Assert.True(button.interactable);
    }
}
