/*
 * Checks the shipped pool of daily tasks against the event enum, the localization files and the
 * rules for drawing tasks. The pool is loaded through HudDailyTasks, as data and without starting
 * a scene, while Terms reads the language files straight from the content folder.
 */
using System.Text.RegularExpressions;
using Engine;
using Keldra.Core;
using Keldra.DailyTasks;
using Newtonsoft.Json.Linq;
using Quabo.Scenes.Laboratory;

namespace Quabo.Scenes.Tests.Content;

/// <summary>The shipped pool of daily tasks: ids the events can count, titles in every language, enough families for a day.</summary>
public class DailyTaskPoolTests : ScenesFixture
{
    static JObject Terms(string language) =>
        (JObject)JObject.Parse(File.ReadAllText(Path.Combine(AppPaths.ContentPath, "Localization", language + ".json")))["terms"]!;

    [Fact]
    public void Every_task_is_an_event_or_a_numbered_variant_with_an_icon_and_a_title_in_every_language()
    {
        var pool = HudDailyTasks.LoadPool();
        Assert.Equal(12, pool.Count);
        var names = Enum.GetNames<TaskTypeEnum>();
        foreach (var asset in pool)
        {
            var data = asset.Data;
            // The group makes the anchors apply to all of the enum names. For an event named Jump,
            // "Jump" and "Jump_2" pass, while "Jump_" and "Jump_2b" fail.
            Assert.True(names.Contains(data.eventID) || Regex.IsMatch(data.eventID, "^(" + string.Join("|", names) + @")_\d+$"), data.eventID);
            Assert.NotNull(data.icon);
            Assert.True(data.numEvents > 0, data.eventID);
            foreach (var language in new[] { "English", "Russian" })
                Assert.True(Terms(language).ContainsKey(TaskView.LOC_PREFIX + data.taskName), $"{data.eventID}: no {language} title");
        }
        Assert.Equal(pool.Count, pool.Select(a => a.Data.eventID).Distinct().Count());
        // Exactly one task may be unskippable, and it has to be the one the code knows by
        // BindingTaskId.
        var binding = Assert.Single(pool, a => !a.Data.isSkippable);
        Assert.Equal(HudDailyTasks.BindingTaskId, binding.Data.eventID);
    }

    [Fact]
    public void From_the_start_six_families_can_be_drawn_and_seven_while_a_capacity_upgrade_is_left()
    {
        // Counts families, not tasks: variants of one event that TaskFamily maps together count
        // once. The pool is loaded and its conditions are asked again on each call, so a changed
        // preference shows in the next count.
        int Families() => HudDailyTasks.LoadPool().Where(a => a.Data.isSkippable && a.Data.GetCondition())
            .Select(a => TaskFamily.Of(a.Data.eventID)).Distinct().Count();
        Assert.Equal(7, Families());
        // Setting this preference takes one family out of the draw, hence 7 before and 6 after.
        Prefs.SetInt("LOCK_EXPAND_SCENE_DAILY_TASK", 1);
        Assert.Equal(6, Families());
    }

    [Fact]
    public void The_counter_texts_of_the_screen_are_translated()
    {
        foreach (var key in new[] { ViewTaskManager.DoneKey, "ui/timer_hour", "ui/timer_minutes", "ui/timer_seconds" })
            foreach (var language in new[] { "English", "Russian" })
                Assert.True(Terms(language).ContainsKey(key), $"{key} has no {language} text");
        // The text held in code must stay equal to the Russian term, so a change to one needs the
        // same change in the other.
        Assert.Equal(ViewTaskManager.DoneText, (string)Terms("Russian")[ViewTaskManager.DoneKey]!);
    }
}
