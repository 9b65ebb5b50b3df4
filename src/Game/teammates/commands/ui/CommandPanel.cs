/*
 * Shows a command's translated name and description next to the executer's picture. Set changes
 * only the picture, while Show and Hide also switch the whole panel on and off.
 */
using Engine;
using Engine.UI;

/// <summary>The name and description of the selected command, beside the selected teammate's picture.</summary>
public class CommandPanel : Behaviour
{
    public Image? icon;
    public Text? commandName;
    public Text? commandDescription;

    public void Set(ICommandExecuter? executer)
    {
        // A null executer clears the picture.
        if (icon != null) icon.sprite = executer?.icon;
    }

    public void Show(CommandCard card)
    {
        gameObject.SetActive(true);
        if (commandName != null) commandName.text = LocalizationManager.GetTranslation(card.panelNameKey, "");
        if (commandDescription != null) commandDescription.text = LocalizationManager.GetTranslation(card.panelDescKey, "");
    }

    public void Hide() => gameObject.SetActive(false);
}
