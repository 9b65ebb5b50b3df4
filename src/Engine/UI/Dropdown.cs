using System.Numerics;

namespace Engine.UI;

/// <summary>
/// A button showing the chosen option; clicked, it opens a list of the options as an extra child ("Dropdown List")
/// above everything, with a full-screen "Blocker" behind it that closes the list when clicked outside. The list
/// scrolls ("Viewport", "Content"); its content holds an inactive item template first, then one item per option.
/// </summary>
public class Dropdown : Selectable, IPointerClickHandler
{
    public sealed class OptionData
    {
        public string text = "";
        public Sprite? image;
        public OptionData() { }
        public OptionData(string text) { this.text = text; }
        public OptionData(string text, Sprite? image) { this.text = text; this.image = image; }
    }

    public Text? captionText;
    public Image? captionImage;
    public List<OptionData> options = new();
    public EngineEvent<int> onValueChanged = new();
    /// <summary>Height of one item of the open list, in UI units.</summary>
    public float itemHeight = 30f;
    public int itemFontSize = 14;
    /// <summary>Sorting order of the open list.</summary>
    public int listSortingOrder = 30000;
    /// <summary>Sorting order of the blocker behind the open list.</summary>
    public int blockerSortingOrder = 29999;
    /// <summary>Tallest the open list grows before it scrolls; 0 shows every item.</summary>
    public float maxListHeight;
    int current;
    GameObject? list, blocker;

    public int value
    {
        get => current;
        set => Set(value, true);
    }

    public bool IsExpanded => list is not null && EngineObject.IsAlive(list);

    /// <summary>The open list, while it shows.</summary>
    public GameObject? listObject => IsExpanded ? list : null;

    public void SetValueWithoutNotify(int v) => Set(v, false);

    void Set(int v, bool notify)
    {
        v = options.Count == 0 ? 0 : Math.Clamp(v, 0, options.Count - 1);
        if (v == current) { RefreshShownValue(); return; }
        current = v;
        RefreshShownValue();
        if (notify) onValueChanged.Invoke(v);
    }

    public void AddOptions(List<string> texts)
    {
        foreach (var t in texts) options.Add(new OptionData(t));
        RefreshShownValue();
    }

    public void AddOptions(List<OptionData> data)
    {
        options.AddRange(data);
        RefreshShownValue();
    }

    public void ClearOptions()
    {
        options.Clear();
        current = 0;
        RefreshShownValue();
    }

    public void RefreshShownValue()
    {
        var o = current >= 0 && current < options.Count ? options[current] : null;
        if (captionText is not null) captionText.text = o?.text ?? "";
        if (captionImage is not null)
        {
            captionImage.sprite = o?.image;
            captionImage.enabled = o?.image is not null;
        }
    }

    protected override void OnEnable()
    {
        base.OnEnable();
        RefreshShownValue();
    }

    protected override void OnDisable()
    {
        base.OnDisable();
        Hide();
    }

    public virtual void OnPointerClick(PointerEventData eventData)
    {
        if (eventData.button != PointerEventData.InputButton.Left) return;
        if (IsExpanded) Hide(); else Show();
    }

    public void Show()
    {
        if (!isActiveAndEnabled || !IsInteractable() || IsExpanded) return;
        var root = gameObject.GetComponentInParent<Canvas>()?.rootCanvas;
        if (root is null) return;
        blocker = CreateBlocker(root);

        float contentHeight = itemHeight * options.Count;
        float shownHeight = maxListHeight > 0 ? MathF.Min(contentHeight, maxListHeight) : contentHeight;
        list = new GameObject("Dropdown List");
        list.transform.SetParent(transform, false);
        var lrt = list.AddComponent<RectTransform>();
        lrt.anchorMin = new Vector2(0, 0);
        lrt.anchorMax = new Vector2(1, 0);
        lrt.pivot = new Vector2(0.5f, 1f);
        lrt.sizeDelta = new Vector2(0, shownHeight);
        lrt.anchoredPosition = Vector2.Zero;
        var canvas = list.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = listSortingOrder;
        list.AddComponent<GraphicRaycaster>();
        list.AddComponent<Image>().color = new Color(0.97f, 0.97f, 0.97f);
        var scroll = list.AddComponent<ScrollRect>();
        scroll.horizontal = false;
        scroll.movementType = ScrollRect.MovementType.Clamped;

        var viewport = UiRect.Stretch("Viewport", list.transform);
        viewport.gameObject.AddComponent<RectMask>();
        var content = UiRect.Create("Content", viewport.transform, new Vector2(0, 1), new Vector2(1, 1), new Vector2(0, contentHeight), Vector2.Zero);
        content.pivot = new Vector2(0.5f, 1f);
        content.anchoredPosition = Vector2.Zero;
        var layout = content.gameObject.AddComponent<VerticalLayoutGroup>();
        layout.childControlWidth = true;
        layout.childForceExpandHeight = false;
        scroll.viewport = viewport;
        scroll.content = content;

        // The item the others are copied from sits first in the content, switched off, as a list template keeps it.
        var template = CreateItem(content, "Item", "", false, -1);
        template.SetActive(false);
        for (int i = 0; i < options.Count; i++)
            CreateItem(content, $"Item {i}: {options[i].text}", options[i].text, i == current, i);
        UiSystem.Ensure().MarkDirty();
    }

    /// <summary>Called with every value change of an item's toggle, those made while the list is built included.</summary>
    public Action<bool>? onItemToggleChanged;

    GameObject CreateItem(RectTransform content, string name, string caption, bool selected, int index)
    {
        var item = new GameObject(name);
        item.transform.SetParent(content.transform, false);
        var irt = item.AddComponent<RectTransform>();
        irt.sizeDelta = new Vector2(0, itemHeight);
        var bg = item.AddComponent<Image>();
        bg.color = Color.white;
        var toggle = item.AddComponent<Toggle>();
        toggle.targetGraphic = bg;
        toggle.colors = new ColorBlock
        {
            normalColor = selected ? new Color(0.85f, 0.9f, 1f) : Color.white,
            highlightedColor = new Color(0.8f, 0.87f, 1f), pressedColor = new Color(0.7f, 0.78f, 0.95f),
            selectedColor = new Color(0.85f, 0.9f, 1f), disabledColor = new Color(0.8f, 0.8f, 0.8f, 0.5f),
            colorMultiplier = 1f, fadeDuration = 0.1f,
        };
        if (onItemToggleChanged is { } hook) toggle.onValueChanged.AddListener(v => hook(v));
        toggle.isOn = selected;
        if (index >= 0) toggle.onValueChanged.AddListener(_ => OnItemChosen(index));

        var label = new GameObject("Item Label");
        label.transform.SetParent(item.transform, false);
        var trt = label.AddComponent<RectTransform>();
        trt.anchorMin = Vector2.Zero; trt.anchorMax = Vector2.One;
        trt.offsetMin = new Vector2(10, 0); trt.offsetMax = new Vector2(-10, 0);
        var text = label.AddComponent<Text>();
        text.text = caption;
        text.font = captionText?.font;
        text.fontSize = captionText?.fontSize ?? itemFontSize;
        text.color = captionText?.color ?? Color.black;
        text.alignment = TextAnchor.MiddleLeft;
        text.raycastTarget = false;
        return item;
    }

    void OnItemChosen(int index)
    {
        value = index;
        Hide();
    }

    public void Hide()
    {
        if (list is not null) { EngineObject.Destroy(list); list.SetActive(false); }
        if (blocker is not null) { EngineObject.Destroy(blocker); blocker.SetActive(false); }
        list = blocker = null;
    }

    /// <summary>The full-screen catcher behind the open list; override to style it or add behaviour.</summary>
    protected virtual GameObject CreateBlocker(Canvas rootCanvas)
    {
        var go = new GameObject("Blocker");
        go.transform.SetParent(rootCanvas.transform, false);
        // First under the root, so at an equal sorting order the list (met later) stays above it.
        go.transform.SetSiblingIndex(0);
        var rt = go.AddComponent<RectTransform>();
        rt.anchorMin = Vector2.Zero; rt.anchorMax = Vector2.One;
        rt.sizeDelta = Vector2.Zero;
        var canvas = go.AddComponent<Canvas>();
        canvas.overrideSorting = true;
        canvas.sortingOrder = blockerSortingOrder;
        go.AddComponent<GraphicRaycaster>();
        go.AddComponent<Image>().color = Color.clear;
        var b = go.AddComponent<Button>();
        b.transition = Transition.None;
        b.onClick.AddListener(Hide);
        return go;
    }
}
