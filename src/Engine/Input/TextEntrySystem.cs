namespace Engine;

/// <summary>Feeds the open <see cref="TouchScreenKeyboard"/> after the frame's input is published, before anything reads it.</summary>
internal sealed class TextEntrySystem : EngineSystem
{
    public override int Order => -9999;

    public override void EarlyUpdate()
    {
        if (TouchScreenKeyboard.open is not { } keyboard) return;
        // The overlay draws only where a window exists; it joins with the first entry.
        if (!Runtime.IsHeadless) Runtime.GetOrAddSystem<TextEntryOverlay>();
        keyboard.Feed(Input.inputString, Input.GetKeyDownRaw(Key.Backspace), Input.GetKeyDownRaw(Key.Enter) || Input.GetKeyDownRaw(Key.KpEnter), Input.GetKeyDownRaw(Key.Escape));
    }
}
