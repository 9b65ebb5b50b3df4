using Engine;
using Engine.UI;

/// <summary>A text of the self-promotion screen, in the player's language each time the screen shows.</summary>
public sealed class LocalAdLabel : Behaviour
{
    public string key = "";
    public string fallback = "";

    protected override void OnEnable()
    {
        if (GetComponent<Text>() is { } text) text.text = LocalizationManager.GetTranslation(key, fallback);
    }
}
