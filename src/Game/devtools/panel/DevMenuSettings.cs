/*
 * Keeps the panel's tunable values in one asset, read through Instance by DevMenu and
 * CustomDropdown. The public fields hold the stored values and the properties are their read side.
 * As the defaults stand, four touches open the panel, while the key gesture and injection are off.
 */
using Engine;
using Hollin;

namespace Tespa.DevPanel;

/// <summary>The developer panel's settings asset ("DevMenuSettings"): sorting, colours and the opening gestures.</summary>
public class DevMenuSettings : ScriptableSingleton<DevMenuSettings>
{
    /// <summary>
    /// CustomDropdown places its open list and blocker one above this, 31001 by default, so the
    /// step above the panel is already taken.
    /// </summary>
    public int sortingOrder = 31000;
    public Color backgroundColor = new(115f / 255f, 109f / 255f, 117f / 255f, 1f);
    public Color topPanelColor = new(92f / 255f, 85f / 255f, 95f / 255f, 1f);
    public Color textColor = new(1f, 1f, 1f, 1f);
    public Color outlineColor = new(0f, 0f, 0f, 1f);
    public bool useTouches = true;
    public int minTouchesCount = 4;
    public bool useLegacyInputKeys;
    public List<Key> pressedLegacyInputKeys = new() { Key.Q, Key.E };
    public bool useInjection;

    public int SortingOrder => sortingOrder;
    public Color BackgroundColor => backgroundColor;
    public Color TopPanelColor => topPanelColor;
    public Color TextColor => textColor;
    public Color OutlineColor => outlineColor;
    public bool UseTouches => useTouches;
    public int MinTouchesCount => minTouchesCount;
    public bool UseLegacyInputKeys => useLegacyInputKeys;
    public List<Key> PressedLegacyInputKeys => pressedLegacyInputKeys;
    public bool UseInjection => useInjection;
}
