/*
 * Tests the daily-task interface in the running play scene by pressing its real buttons and
 * reading texts, active flags and wallet amounts. StartPlay fixes the clock and, when given a set
 * of tasks, writes it to the preferences before the scene starts, so that the manager comes up
 * with known tasks. Progress is then made by triggering task events, and the small lookup helpers
 * find cards and their children by object name. They search afresh on each use, because cards
 * move, disappear when claimed and may be inactive.
 */
using System.Globalization;
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.Currencies;
using Keldra.DailyTasks;
using Newtonsoft.Json.Linq;

namespace Quabo.Scenes.Tests;

/// <summary>The daily-task button, its badge and the task screen in the play scene, driven through their buttons.</summary>
public class PlaySceneDailyTasksTests : ScenesFixture
{
    /// <summary>
    /// A fixed time well away from midnight, so the day does not change while a test runs.
    /// </summary>
    static readonly DateTime Morning = new(2026, 3, 1, 10, 0, 0, DateTimeKind.Local);

    /// <summary>Starts the play scene on a prepared set (or a fresh day without one).</summary>
    static DailyTasksManager StartPlay(params (string id, int left, int counted)[] set)
    {
        // Clock and preferences are written before the scene is started, since the tasks are taken
        // from them as it comes up. With an empty set nothing is written.
        WallClock.SetStart(Morning);
        if (set.Length > 0)
        {
            Prefs.SetString(DailyTaskSaver.DAILY_TASK_KEY, new JObject
            {
                ["items"] = new JArray(set.Select(i => new JObject { ["ID"] = i.id, ["numEventsLeft"] = i.left, ["remainderEvents"] = i.counted })),
            }.ToString());
            // The next change of day is set to the coming midnight, which is later than the fixed
            // clock, so the prepared set is not replaced at once.
            Prefs.SetString(DailyTimer.NEXT_UPDATE_TIME_KEY, DailyTimer.Format(Morning.Date.AddDays(1)));
        }
        // Positions are compared in pixels, so the screen size has to be the same on every run.
        Screen.SetSize(1280, 720);
        SceneManager.SetBuildList(BuildList.Scenes);
        Runtime.StartFirstScene();
        Runtime.FramesUntil(() => EngineObject.FindFirstObjectByType<SceneBootstrap>() is { IsInitialized: true }, 1200);
        Runtime.FramesUntil(() => !SaveController.IsLoading, 600);
        Runtime.Frames(3);
        return DailyTasksManager.Instance!;
    }

    /// <summary>
    /// Id, events left and events already counted, listed in the order the cards must first appear.
    /// The last part of daily_place_object_2 belongs to the id only: its event type is
    /// daily_place_object.
    /// </summary>
    static readonly (string, int, int)[] Prepared =
    [
        ("daily_reward", 1, 0), ("daily_npc_command", 5, 0), ("daily_place_object_2", 30, 0), ("daily_car_crash", 3, 0), ("daily_activate_device", 5, 0),
    ];

    /// <summary>
    /// Looks through inactive objects too and throws when the name is missing, so a renamed object
    /// fails at the lookup.
    /// </summary>
    static GameObject Named(string name) => EngineObject.FindObjectsByType<Transform>(true).First(t => t.gameObject.name == name).gameObject;
    static Rect ScreenRect(GameObject go) => go.GetComponent<RectTransform>()!.GetScreenRect();
    /// <summary>
    /// Reads the badge's own switch, so the answer does not depend on whether the HUD around it is
    /// showing.
    /// </summary>
    static bool Badge => Named(HudDailyTasksNames.Button).transform.Find("Notify")!.gameObject.activeSelf;
    static ViewTaskManager TaskScreen => EngineObject.FindFirstObjectByType<ViewTaskManager>(true)!;
    /// <summary>
    /// Order on screen is sibling order under content. Inactive children are left out.
    /// </summary>
    static List<string> CardOrder() => Enumerable.Range(0, TaskScreen.content!.childCount).Select(i => TaskScreen.content.GetChild(i)).Where(t => t.gameObject.activeSelf).Select(t => t.gameObject.name).ToList();
    static GameObject Card(string id) => TaskScreen.content!.Find("TaskView_" + id)!.gameObject;
    /// <summary>
    /// Tells whether the child itself is switched on, even if a parent is hidden. The search takes
    /// in inactive children, so a hidden button gives false and not an exception.
    /// </summary>
    static bool Shown(GameObject card, string child) => card.GetComponentsInChildren<Transform>(true).First(t => t.gameObject.name == child).gameObject.activeSelf;
    static string TextOf(GameObject card, string child) => card.GetComponentsInChildren<Text>(true).First(t => t.gameObject.name == child).text;

    static class HudDailyTasksNames
    {
        public const string Button = Laboratory.HudDailyTasks.ButtonName;
    }

    [Fact]
    public void The_button_stands_left_of_the_settings_button_in_its_row_clear_of_the_hud_and_only_in_play_mode()
    {
        StartPlay();
        var button = Named(HudDailyTasksNames.Button);
        var settings = ScreenRect(Named("SettingsButton"));
        var menu = global::BuildingMenu.Instance!;
        // Play mode comes first and last, so the button must also return after the other modes
        // have hidden it.
        foreach (var mode in new[] { global::BuildingMenu.Mode.Playmode, global::BuildingMenu.Mode.EditSelect, global::BuildingMenu.Mode.Assistants, global::BuildingMenu.Mode.Inventory, global::BuildingMenu.Mode.Playmode })
        {
            menu.SetMode(mode);
            Runtime.Frames(3);
            Assert.Equal(mode == global::BuildingMenu.Mode.Playmode, button.activeInHierarchy);
            if (!button.activeInHierarchy) continue;
            var rect = ScreenRect(button);
            Assert.True(rect.xMax < settings.xMin, $"{rect} not left of the settings button {settings}");
            // Within one pixel of the same height, which is what being in the same row means here.
            Assert.InRange(rect.center.Y, settings.center.Y - 1f, settings.center.Y + 1f);
            foreach (JObject r in JArray.Parse(UiDump.ToJson()))
            {
                var path = (string)r["path"]!;
                // Left out are elements that are not visible, those outside the HUD, and the
                // button with its own children, which would overlap it by nature.
                if (!(bool)r["visible"]! || !path.StartsWith("HUD/", StringComparison.Ordinal) || path.Contains("/" + HudDailyTasksNames.Button)) continue;
                var a = (JArray)r["rect"]!;
                var other = new Rect((float)a[0], (float)a[1], (float)a[2], (float)a[3]);
                // Something that covers the whole screen overlaps everything, so it says nothing
                // about crowding.
                if (other.width >= Screen.width && other.height >= Screen.height) continue;
                Assert.False(other.Overlaps(rect), $"{path} {other} overlaps the daily-task button {rect}");
            }
        }
    }

    [Fact]
    public void The_cards_show_their_tasks_the_advert_task_first_and_a_done_task_moves_up_with_its_claim_button()
    {
        var manager = StartPlay(Prepared);
        Named(HudDailyTasksNames.Button).GetComponent<Button>()!.Press();
        Runtime.Frames(2);
        Assert.True(TaskScreen.gameObject.activeInHierarchy);
        // While no task is done the cards keep the order of the saved set.
        Assert.Equal(Prepared.Select(p => "TaskView_" + p.Item1), CardOrder());

        var advert = Card("daily_reward");
        // The advert card has its own button in place of the reroll button that the other open
        // cards carry. Claim stays hidden on it until the task is done.
        Assert.True(Shown(advert, "TaskAdButton"));
        Assert.False(Shown(advert, "TaskRerollButton"));
        Assert.False(Shown(advert, "TaskClaimButton"));
        Assert.True(Shown(advert, "CrystalsBadge"));
        var npc = Card("daily_npc_command");
        Assert.True(Shown(npc, "TaskRerollButton"));
        Assert.False(Shown(npc, "TaskAdButton"));
        Assert.False(Shown(npc, "CrystalsBadge"));
        Assert.Equal("100", TextOf(npc, "TaskReward"));
        Assert.Equal("0 / 5", TextOf(npc, "TaskValue"));
        Assert.Equal("2", TextOf(Card("daily_place_object_2"), "TaskCrystals"));
        Assert.True(Shown(Card("daily_place_object_2"), "CrystalsBadge"));
        // Compared with the translation of the key and not with fixed words, so the check holds in
        // whichever language is active.
        Assert.Equal(LocalizationManager.GetTranslation("daily/npc_command", "?"), TextOf(npc, "TaskTitle"));

        // Seven commands for a task of five: a full bar, the claim button, and the card right after the advert task's.
        for (int i = 0; i < 7; i++) EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_npc_command);
        Runtime.Frames(1);
        // Seven events were raised, but the value stops at the task's own count and does not read
        // 7 / 5.
        Assert.Equal("5 / 5", TextOf(npc, "TaskValue"));
        Assert.True(Shown(npc, "TaskClaimButton"));
        Assert.False(Shown(npc, "TaskRerollButton"));
        Assert.Equal(["TaskView_daily_reward", "TaskView_daily_npc_command", "TaskView_daily_place_object_2", "TaskView_daily_car_crash", "TaskView_daily_activate_device"], CardOrder());
        manager.DevMenuEvent(TaskTypeEnum.daily_activate_device);
        // One call moves this five-event task from last to third: behind the advert card and the
        // one already done, ahead of those still open. No frame runs before the check, so the
        // cards are reordered within the call.
        Assert.Equal(["TaskView_daily_reward", "TaskView_daily_npc_command", "TaskView_daily_activate_device", "TaskView_daily_place_object_2", "TaskView_daily_car_crash"], CardOrder());
        Assert.True(Badge);
    }

    [Fact]
    public void Claims_fly_their_coins_count_toward_the_big_reward_and_the_fourth_offers_it_once()
    {
        var manager = StartPlay(Prepared);
        var coins = Wallet.GetWallet(Wallet.CurrencyType.coins, "");
        var crystals = Wallet.GetWallet(Wallet.CurrencyType.crystals, "");
        // Later checks are on differences from these amounts, so whatever the wallets start with
        // does not matter.
        int coinsBefore = coins.amount, crystalsBefore = crystals.amount;
        Named(HudDailyTasksNames.Button).GetComponent<Button>()!.Press();
        Runtime.Frames(2);
        // The advert task is pending until the screen has been closed once since the day began.
        Assert.True(Badge);
        Named("TasksCloseButton").GetComponent<Button>()!.Press();
        Runtime.Frames(2);
        Assert.False(TaskScreen.gameObject.activeInHierarchy);
        // Raised by hand so that the badge is worked out again after the screen was closed, with
        // no change to any task.
        manager.OnTaskUpdate.Invoke();
        Assert.False(Badge);

        Named(HudDailyTasksNames.Button).GetComponent<Button>()!.Press();
        Runtime.Frames(2);
        var screen = TaskScreen;
        // Finishes a task and claims it. The screen must be open and the events must cover what
        // the task has left, or the badge and claim button will not be ready. Type and id are
        // separate because they differ for the placing task.
        void ClaimDone(TaskTypeEnum type, string id, int events)
        {
            for (int i = 0; i < events; i++) EventsManager<TaskTypeEnum>.Trigger(type);
            Assert.True(Badge);
            Card(id).GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "TaskClaimButton").Press();
            Runtime.Frames(1);
        }

        ClaimDone(TaskTypeEnum.daily_npc_command, "daily_npc_command", 5);
        // Checked one frame after the claim, while the coins are still in flight. They would be
        // gone after a longer wait.
        Assert.True(EngineObject.FindObjectsByType<Transform>().Count(t => t.gameObject.name.StartsWith("FlyingCoin", StringComparison.Ordinal) && t.gameObject.activeInHierarchy) >= 10);
        // A claimed task's card leaves the list altogether, so it cannot be claimed twice.
        Assert.Null(screen.content!.Find("TaskView_daily_npc_command"));
        Assert.Equal("1 / 4", screen.trackedText!.text);
        ClaimDone(TaskTypeEnum.daily_car_crash, "daily_car_crash", 3);
        ClaimDone(TaskTypeEnum.daily_activate_device, "daily_activate_device", 5);
        // Gives the progress ring time to reach its new value before it is compared: three claims
        // of four make 0.75.
        Runtime.Frames(150);
        Assert.Equal(0.75f, screen.radialProgressBar!.filledImage!.fillAmount, 3);
        Assert.Equal("3 / 4", screen.trackedText.text);
        // The big reward's button and the progress text take turns: the text's parent shows until
        // the fourth claim, the button from then on.
        Assert.False(screen.bigRewardButton!.gameObject.activeSelf);
        Assert.True(screen.trackedText.transform.parent!.gameObject.activeSelf);
        Assert.False(Badge);
        // The three claims pay 100, 150 and 100 coins, 350 in all, and one crystal between them.
        Assert.Equal(coinsBefore + 100 + 150 + 100, coins.amount);
        Assert.Equal(crystalsBefore + 1, crystals.amount);

        // 30 events of the plain type finish the task whose id ends in _2, and this is the fourth
        // claim.
        ClaimDone(TaskTypeEnum.daily_place_object, "daily_place_object_2", 30);
        var big = screen.bigRewardButton;
        Assert.True(big.gameObject.activeSelf);
        Assert.True(big.interactable);
        var look = big.GetComponent<Image>()!;
        // Ready to be claimed is the grey sprite with a tint. Once claimed it is the green sprite
        // in white, which leaves the sprite's colours unchanged.
        Assert.Same(screen.greySprite, look.sprite);
        Assert.Equal(ViewTaskManager.HexColour("bcced5"), look.color);
        Assert.True(screen.bigRewardNotifyIcon!.activeSelf);
        Assert.False(screen.trackedText.transform.parent!.gameObject.activeSelf);
        // The text is updated although its parent is hidden at this point.
        Assert.Equal(LocalizationManager.GetTranslation(ViewTaskManager.DoneKey, ViewTaskManager.DoneText), screen.trackedText.text);
        Assert.True(Badge);

        // Taken after the fourth claim, whose own crystals must be in by now, so the difference
        // below is the big reward's 50 alone.
        int beforeBig = crystals.amount;
        big.Press();
        Runtime.Frames(90);
        Assert.Equal(beforeBig + 50, crystals.amount);
        Assert.False(big.interactable);
        Assert.Same(screen.greenSprite, look.sprite);
        Assert.Equal(Color.white, look.color);
        Assert.True(screen.acceptIcon!.activeSelf);
        Assert.Equal(0.5f, screen.quaboCoinsImage!.color.a, 2);
        Assert.False(Badge);
        // A second press on the spent button must pay nothing, so the amount is compared with the
        // same sum as before.
        big.Press();
        Runtime.Frames(2);
        Assert.Equal(beforeBig + 50, crystals.amount);
    }

    [Fact]
    public void On_the_desktop_the_advert_button_of_a_card_takes_the_not_ready_path_and_the_advert_task_stays_open()
    {
        var manager = StartPlay(Prepared);
        Named(HudDailyTasksNames.Button).GetComponent<Button>()!.Press();
        Runtime.Frames(2);
        // Both advert paths are tried in one go: one would complete the advert task, the other
        // would swap a task for a new one.
        Card("daily_reward").GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "TaskAdButton").Press();
        Card("daily_npc_command").GetComponentsInChildren<Button>(true).First(b => b.gameObject.name == "TaskRerollButton").Press();
        Runtime.Frames(5);
        // The same ids in the same order show that no task was rerolled, and the one event still
        // left shows that the advert task was not credited.
        Assert.Equal(Prepared.Select(p => p.Item1), manager.CurrentTasks.Select(t => t.data.eventID));
        Assert.Equal(1, manager.CurrentTasks[0].numEventsLeft);
    }
}
