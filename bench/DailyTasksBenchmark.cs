using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.UI;
using Keldra.Core;
using Keldra.DailyTasks;
using Quabo.Scenes.Laboratory;

namespace Bench;

/// <summary>
/// 1,000 place events into a day's set with the task screen open: each refreshes the cards and saves the record
/// (text and a flush on a worker), against the same events while counting is paused.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Monitoring, launchCount: 1, warmupCount: 2, iterationCount: 10, invocationCount: 1)]
public class DailyTasksBenchmark
{
    const int Events = 1000;
    string dataDir = "";
    DailyTasksManager manager = null!;

    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        SynchronizationContext.SetSynchronizationContext(null);
        var canvas = new GameObject("UI Canvas");
        canvas.AddComponent<Canvas>();
        var views = new GameObject("Views");
        views.AddComponent<RectTransform>();
        views.transform.SetParent(canvas.transform, false);
        var screen = HudDailyTasks.BuildScreen(views.transform);
        var ui = new GameObject("UIManager");
        ui.SetActive(false);
        ui.AddComponent<UIManager>().root = views.transform;
        ui.SetActive(true);

        var go = new GameObject("DailyTasksManager");
        manager = go.AddComponent<DailyTasksManager>();
        manager.dailyTimer = go.AddComponent<DailyTimer>();
        foreach (var id in new[] { "daily_reward", "daily_place_object", "daily_npc_command", "daily_activate_device", "daily_car_crash" })
        {
            var asset = DataAsset.CreateInstance<DailyTask>();
            // Never done within the run: every event counts.
            asset.data = new TaskData { eventID = id, numEvents = int.MaxValue, isSkippable = id != "daily_reward", isStartOpen = true, reward = 100, taskName = id };
            manager.tasks.Add(asset);
        }
        manager.bindingTaskName = manager.tasks[0];
        manager.Init();
        UIManager.Instance!.Show(screen);
        Runtime.Frame();
    }

    [GlobalCleanup]
    public void Cleanup() => BenchEngine.Stop(dataDir);

    [Benchmark(Baseline = true)]
    public void Paused()
    {
        manager.SetTrackerTasksState(false);
        for (int i = 0; i < Events; i++) EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_place_object);
    }

    [Benchmark]
    public void Counted()
    {
        manager.SetTrackerTasksState(true);
        for (int i = 0; i < Events; i++) EventsManager<TaskTypeEnum>.Trigger(TaskTypeEnum.daily_place_object);
    }

    // Writes still running on a worker end outside the measured call.
    [IterationCleanup]
    public void FinishWrites() => Prefs.SaveAsync().GetAwaiter().GetResult();
}
