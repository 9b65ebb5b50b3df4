using System.Numerics;
using BenchmarkDotNet.Attributes;
using BenchmarkDotNet.Engines;
using Engine;
using Engine.UI;

namespace Bench;

/// <summary>
/// The UI's share of a frame for a screen of 2,000 elements: a frame where nothing changed, a frame where one label's
/// colour changed (the drawing list rebuilt without layout), one where its text changed (layout and drawing list
/// rebuilt), and the full rebuild run unconditionally (what every frame cost when layout ran every frame), against
/// a plain loop that reads each element's transform once.
/// </summary>
[MemoryDiagnoser]
[SimpleJob(RunStrategy.Throughput, launchCount: 1, warmupCount: 3, iterationCount: 8)]
public class UiBenchmark
{
    public const int ElementCount = 2000;

    string dataDir = "";
    UiSystem ui = null!;
    Text changing = null!;
    bool flip;
    readonly List<Transform> all = new();

    /// <summary>Panels with a vertical group each; every row a horizontal group of an image, a label and a button.</summary>
    [GlobalSetup]
    public void Setup()
    {
        dataDir = BenchEngine.Start();
        var canvas = new GameObject("Canvas");
        canvas.AddComponent<Canvas>();
        canvas.AddComponent<CanvasScaler>();
        canvas.AddComponent<GraphicRaycaster>();
        ui = UiSystem.Ensure();

        var root = canvas.GetComponent<RectTransform>()!;
        int made = 0;
        for (int p = 0; made < ElementCount; p++)
        {
            var panel = Child(root, $"Panel {p}", new Vector2(120, 600));
            panel.anchoredPosition = new Vector2(-600 + (p % 10) * 125, 0);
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
                changing = label;
                var button = Child(row, "Button", Vector2.Zero);
                button.gameObject.AddComponent<Image>();
                button.gameObject.AddComponent<Button>();
                made += 3;
            }
        }
        CollectTransforms(root);
        // Settle, so the unchanged case starts from a screen that no longer moves.
        for (int i = 0; i < 5; i++) ui.PostLateUpdate();
    }

    void CollectTransforms(Transform t)
    {
        all.Add(t);
        for (int i = 0; i < t.childCount; i++) CollectTransforms(t.GetChild(i));
    }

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
        BenchEngine.Stop(dataDir);
    }

    /// <summary>The raw counterpart: one plain pass over the same elements, reading each transform's change stamp.</summary>
    [Benchmark(Baseline = true)]
    public uint RawLoop()
    {
        uint sum = 0;
        for (int i = 0; i < all.Count; i++) sum += all[i].changeStamp;
        return sum;
    }

    [Benchmark]
    public int UnchangedFrame()
    {
        ui.PostLateUpdate();
        return ui.DrawList.Count;
    }

    [Benchmark]
    public int OneColourChanged()
    {
        flip = !flip;
        changing.color = flip ? Color.red : Color.white;
        ui.PostLateUpdate();
        return ui.DrawList.Count;
    }

    /// <summary>A text that can change sizes, so the whole screen is laid out again.</summary>
    [Benchmark]
    public int OneTextChanged()
    {
        flip = !flip;
        changing.text = flip ? "Строка" : "Строка 11";
        ui.PostLateUpdate();
        return ui.DrawList.Count;
    }

    /// <summary>Layout and drawing list rebuilt whether or not anything changed, as every frame did before.</summary>
    [Benchmark]
    public int FullRebuild()
    {
        ui.LayoutAll(emit: true);
        return ui.DrawList.Count;
    }
}
