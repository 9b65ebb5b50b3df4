using Engine;
using Engine.UI;

/// <summary>One slot in the load menu: its thumbnail and name; a click runs what the menu gave it.</summary>
public class LoadButton : Behaviour
{
    public Image? mainImage;
    public Text? text;
    public Button? button;
    [NonSerializedField] public Action? onButtonClick;

    bool listening;

    protected override void Awake() => Listen();

    void Listen()
    {
        if (listening || button == null) return;
        button.onClick.AddListener(Click);
        listening = true;
    }

    protected override void OnDestroy()
    {
        if (listening && button != null) button.onClick.RemoveListener(Click);
        listening = false;
    }

    void Click() => onButtonClick?.Invoke();

    /// <summary>Shows a slot: its title and picture, clickable or not, and what a click does.</summary>
    public void Set(string title, Sprite? picture, bool interactable, Action onClick)
    {
        Listen();
        if (text != null) text.text = title;
        if (mainImage != null)
        {
            mainImage.sprite = picture;
            mainImage.color = picture != null ? Color.white : new Color(0f, 0f, 0f, 0.4f);
        }
        if (button != null) button.interactable = interactable;
        onButtonClick = onClick;
    }
}
