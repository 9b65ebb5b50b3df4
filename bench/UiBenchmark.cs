using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// Laying out a screen of 500 UI elements and building its drawing and hit lists (what the UI does every frame),
/// against the same pass over an empty canvas.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class UiBenchmark
{
    public const int ElementCount = 500;

    string dataDir = "";
    UiSystem ui = null!;

    void Start()
    {
        dataDir = Path.Combine(Path.GetTempPath(), "quabo-bench", Guid.NewGuid().ToString("N"));
        Runtime.Initialize(new EngineOptions { ProductName = BenchProduct.Name, SourceTreeMarker = BenchProduct.SourceTreeMarker, Headless = true, FixedFrameSeconds = 1.0 / 60.0, DataDir = dataDir, LogToFile = false, RunLoadHooks = false });
        EngineLog.ConsoleOutput = false;
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        ui = UiSystem.Ensure();
    }

    [GlobalSetup(Target = nameof(EmptyCanvas))]
    public void SetupEmpty()
    {
        Start();
        ui.LayoutAll(emit: true);
    }

    /// <summary>Ten panels with a vertical group each; every row a horizontal group of an image, a label and a button.</summary>
    [GlobalSetup(Target = nameof(FiveHundredElements))]
    public void SetupScreen()
    {
        Start();
        var root = CanvasRoot();
        int made = 0;
        for (int p = 0; made < ElementCount; p++)
        {
            var panel = Child(root, $"Panel {p}", new Vector2(120, 600));
            panel.anchoredPosition = new Vector2(-600 + p * 125, 0);
            panel.gameObject.AddComponent<Image>().color = new Color(0.2f, 0.2f, 0.25f);
            var v = panel.gameObject.AddComponent<VerticalLayoutGroup>();
            v.childControlWidth = v.childControlHeight = true;
            v.childForceExpandHeight = false;
            v.spacing = 2;
            made++;
            for (int r = 0; r < 12 && made < ElementCount; r++)
            {
                var row = Child(panel, $"Row {r}", Vector2.Zero);
                row.gameObject.AddComponent<LayoutElement>().preferredHeight = 40;
                var h = row.gameObject.AddComponent<HorizontalLayoutGroup>();
                h.childControlWidth = h.childControlHeight = true;
                made++;
                Child(row, "Icon", Vector2.Zero).gameObject.AddComponent<Image>();
                var label = Child(row, "Label", Vector2.Zero).gameObject.AddComponent<Text>();
                label.text = $"Строка {r}";
                var button = Child(row, "Button", Vector2.Zero);
                button.gameObject.AddComponent<Image>();
                button.gameObject.AddComponent<Button>();
                made += 3;
            }
        }
        ui.LayoutAll(emit: true);
    }

    static RectTransform CanvasRoot() => GameObject.Find("Canvas")!.GetComponent<RectTransform>()!;

    static RectTransform Child(Transform parent, string name, Vector2 size)
    {
        var go = new GameObject(name);
        go.transform.SetParent(parent, false);
        var rt = go.AddComponent<RectTransform>();
        rt.sizeDelta = size;
        return rt;
    }

    [GlobalCleanup]
    public void Cleanup()
    {
        Runtime.Shutdown();
        try { Directory.Delete(dataDir, true); } catch (IOException) { }
    }

    [Benchmark(Baseline = true)]
    public int EmptyCanvas()
    {
        ui.LayoutAll(emit: true);
        return ui.DrawList.Count;
    }

    [Benchmark]
    public int FiveHundredElements()
    {
        ui.LayoutAll(emit: true);
        return ui.DrawList.Count;
    }
}
