/*
 * Finds the first key with a matching name at start, then each frame copies its active flag to one
 * object and the opposite to another.
 */
using Engine;
using Engine.UI;

/// <summary>A button that shows and hides itself together with an on-screen key.</summary>
public class ButtonStateDuplicator : Behaviour
{
    public string actionName = "Activate";
    public GameObject? duplicateButton;
    public GameObject? currentButton;
    public GameObject? deactivateButton;

    protected override void Start()
    {
        foreach (var key in FindObjectsByType<UIButton>(true))
            if (key.btnName == actionName)
            {
                duplicateButton = key.gameObject;
                break;
            }
    }

    protected override void Update()
    {
        // Without a matching key both objects keep the state they had.
        if (duplicateButton == null) return;
        bool shown = duplicateButton.activeSelf;
        // Comparing first limits SetActive to frames where the flag differs.
        if (currentButton != null && currentButton.activeSelf != shown) currentButton.SetActive(shown);
        if (deactivateButton != null && deactivateButton.activeSelf == shown) deactivateButton.SetActive(!shown);
    }
}
