/*
 * Carries the button's colour transition over to further images and texts by running the base
 * transition and then fading them to the matching entry of the button's own colour block.
 */
using Engine;
using Engine.UI;

/// <summary>A button whose extra images and texts follow its colour states, on unscaled time.</summary>
public class CustomButton : Button
{
    public List<Image> additionalImages = new();
    public List<Text> additionalText = new();

    protected override void DoStateTransition(SelectionState state, bool instant)
    {
        base.DoStateTransition(state, instant);
        // Outside play mode only the base transition runs, so the extras keep their colours.
        if (!Application.isPlaying) return;
        var color = state switch
        {
            SelectionState.Normal => colors.normalColor,
            SelectionState.Highlighted => colors.highlightedColor,
            SelectionState.Pressed => colors.pressedColor,
            SelectionState.Selected => colors.selectedColor,
            SelectionState.Disabled => colors.disabledColor,
            _ => Color.white,
        };
        float duration = instant ? 0f : colors.fadeDuration;
        // The lists are public and may have been set to null, which would break the loops below.
        additionalImages ??= new();
        additionalText ??= new();
        // An inactive graphic is skipped and keeps its old colour until a later transition finds
        // it active.
        foreach (var image in additionalImages)
            if (image != null && image.gameObject.activeInHierarchy) image.CrossFadeColor(color, duration, ignoreTimeScale: true, useAlpha: true);
        foreach (var text in additionalText)
            if (text != null && text.gameObject.activeInHierarchy) text.CrossFadeColor(color, duration, ignoreTimeScale: true, useAlpha: true);
    }
}
