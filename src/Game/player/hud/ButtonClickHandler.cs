using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;
using Utility.EventBusSystem.Subscription;

/// <summary>A button that opens a screen of the screen manager.</summary>
public class ButtonClickHandler : Behaviour
{
    public string MenuName = "";
    public Button? button;
    public Subscriptions subscriptions = new();

    protected override void Start()
    {
        button = GetComponent<Button>() ?? throw new ArgumentException("button");
        // Looked up once: a view added later is not seen.
        var view = UIManager.Instance!.GetView(MenuName);
        subscriptions.Add(button.onClick.Subscribe(() => view.Show()));
    }

    protected override void OnDestroy() => subscriptions.UnsubscribeAll();
}
