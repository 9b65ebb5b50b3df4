/*
 * Builds a small advert strip on its own canvas and shows it by switching the whole object on and
 * off. Create makes the canvas, strip and label, and leaves them hidden across scene loads; Show
 * then places the strip before activating it, and Hide keeps the last unit id and place.
 */
using System.Numerics;
using Dovrane.Master;
using Engine;
using Engine.UI;

/// <summary>
/// The stand-in's banner: a 320 × 50 strip at one of the nine places. It takes no clicks, so what lies under it
/// (the car's pedals) still takes its taps.
/// </summary>
public sealed class StandInBanner : Behaviour
{
    public const string CanvasName = "StandInBannerCanvas";
    public const string StripName = "StandInBanner";
    public const int SortingOrder = 29000;

    /// <summary>
    /// Filled by Create. Place dereferences it, so it has to be set before the first Show.
    /// </summary>
    public RectTransform? strip;

    public string? UnitId { get; private set; }
    public bool IsShown => gameObject.activeSelf;

    internal static StandInBanner Create()
    {
        var go = new GameObject(CanvasName);
        go.AddComponent<Canvas>().sortingOrder = SortingOrder;
        StandInUi.Scale(go);
        var banner = go.AddComponent<StandInBanner>();
        var rt = UiRect.Create(StripName, go.transform, new Vector2(StandInAdSdk.BannerWidth, StandInAdSdk.BannerHeight), Vector2.Zero);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = new Color(0.93f, 0.93f, 0.88f, 1f);
        image.raycastTarget = false;
        var label = StandInUi.Label("Label", rt, Vector2.Zero, Vector2.Zero, 24, "Banner advert");
        label.color = new Color(0.2f, 0.2f, 0.2f, 1f);
        label.rectTransform.Fill();
        banner.strip = rt;
        EngineObject.DontDestroyOnLoad(go);
        go.SetActive(false);
        return banner;
    }

    internal void Show(string unitId, AdViewPosition position)
    {
        UnitId = unitId;
        Place(position);
        gameObject.SetActive(true);
    }

    internal void Hide() => gameObject.SetActive(false);

    /// <summary>Top-left 0 to bottom-right 8, row by row.</summary>
    internal void Place(AdViewPosition position)
    {
        int p = (int)position;
        // Column and row become steps of half the screen, with y flipped because anchors count
        // from the bottom: 5 is column 2, row 1, so (1, 0.5), the middle of the right edge.
        var anchor = new Vector2((p % 3) * 0.5f, 1f - (p / 3) * 0.5f);
        strip!.anchorMin = strip.anchorMax = anchor;
        // With the pivot equal to the anchor, a zero offset puts the strip flush against its edge
        // and inside the screen.
        strip.pivot = anchor;
        strip.anchoredPosition = Vector2.Zero;
    }
}
