using System.Numerics;
using Engine;
using Engine.UI;
using Keldra.Core;

namespace Quabo.Scenes.Laboratory;

/// <summary>
/// The screens the stuck button needs: the fade panel and the settings drop-down under the screen manager's view
/// root, and the HUD button at the top right that opens the drop-down.
/// </summary>
public static class SettingsViews
{
    static readonly Color Panel = new(0.10f, 0.12f, 0.16f, 0.85f);
    static readonly Color Face = new(0.22f, 0.26f, 0.32f, 1f);

    public sealed class Result
    {
        public required FadePanel Fade { get; init; }
        public required DropDownMenu DropDown { get; init; }
        public required Button SettingsButton { get; init; }
        public required Button StuckButton { get; init; }
    }

    public static Result Build(Transform viewRoot, Transform hudSafeArea)
    {
        // Views draw above the HUD: the fade covers everything.
        var canvas = viewRoot.GetComponentInParent<Canvas>();
        if (canvas != null)
        {
            canvas.sortingOrder = 10;
            if (canvas.GetComponent<GraphicRaycaster>() == null) canvas.gameObject.AddComponent<GraphicRaycaster>();
            var scaler = canvas.GetComponent<CanvasScaler>();
            if (scaler != null)
            {
                scaler.uiScaleMode = CanvasScaler.ScaleMode.ScaleWithScreenSize;
                scaler.referenceResolution = PlayerHud.Reference;
                scaler.matchWidthOrHeight = 0.5f;
            }
        }

        if (viewRoot.GetComponent<RectTransform>() is { } rootRect)
        {
            rootRect.anchorMin = Vector2.Zero;
            rootRect.anchorMax = Vector2.One;
            rootRect.sizeDelta = Vector2.Zero;
        }

        // Just under the settings button, which stays free to close the menu again.
        var menuRect = UiRect.Create("DropDownMenu", viewRoot, new Vector2(360, 140), new Vector2(-230, -330));
        menuRect.anchorMin = menuRect.anchorMax = Vector2.One;
        menuRect.gameObject.AddComponent<Image>().color = Panel;
        var menu = menuRect.gameObject.AddComponent<DropDownMenu>();
        var stuck = TextButton("StuckButton", menuRect, new Vector2(320, 100), Vector2.Zero, "I'm stuck");
        var unstuck = stuck.gameObject.AddComponent<UnstuckButton>();
        unstuck.button = stuck;
        unstuck.analyticsKey = "foot";
        menuRect.gameObject.SetActive(false);

        var fadeRect = UiRect.Create("FadePanel", viewRoot, Vector2.Zero, Vector2.Zero);
        fadeRect.anchorMin = Vector2.Zero;
        fadeRect.anchorMax = Vector2.One;
        var black = fadeRect.gameObject.AddComponent<Image>();
        black.color = new Color(0f, 0f, 0f, 0f);
        var fade = fadeRect.gameObject.AddComponent<FadePanel>();
        fade.image = black;
        fadeRect.gameObject.SetActive(false);

        var settings = TextButton("SettingsButton", hudSafeArea, new Vector2(100, 100), new Vector2(-90, -210), "Settings", 17);
        var rt = settings.GetComponent<RectTransform>()!;
        rt.anchorMin = rt.anchorMax = Vector2.One;
        settings.onClick.AddListener(() => { if (menu.gameObject.activeSelf) menu.HideDropDownMenu(); else menu.Show(); });

        return new Result { Fade = fade, DropDown = menu, SettingsButton = settings, StuckButton = stuck };
    }

    static Button TextButton(string name, Transform parent, Vector2 size, Vector2 position, string caption, int fontSize = 22)
    {
        var rt = UiRect.Create(name, parent, size, position);
        var image = rt.gameObject.AddComponent<Image>();
        image.color = Face;
        var button = rt.gameObject.AddComponent<Button>();
        var label = UiRect.Create("Label", rt, Vector2.Zero, Vector2.Zero);
        label.anchorMin = Vector2.Zero;
        label.anchorMax = Vector2.One;
        var text = label.gameObject.AddComponent<Text>();
        text.text = caption;
        text.fontSize = fontSize;
        text.alignment = TextAnchor.MiddleCenter;
        text.color = Color.white;
        text.raycastTarget = false;
        return button;
    }
}
