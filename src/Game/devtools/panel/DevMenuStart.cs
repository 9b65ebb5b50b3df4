using Engine;
using Hollin;

namespace Tespa.DevPanel;

/// <summary>
/// Puts the developer panel into the first scene of a developer build and launches it: one copy of its template,
/// kept across loads from then on.
/// </summary>
public static class DevMenuStart
{
    [LoadHook(LoadHookTime.AfterFirstScene)]
    public static void OnLoad() => PlaceAndLaunch();

    /// <summary>The launched panel, or none when no template is listed for it.</summary>
    public static DevMenu? PlaceAndLaunch()
    {
        DevMenuTemplate.Register();
        if (EngineObject.FindFirstObjectByType<DevMenu>(includeInactive: true) is { } existing) return existing;
        var template = SelfInstancingMono.GetPrefab(typeof(DevMenu));
        if (template is null)
        {
            EngineLog.LogWarning("No template is listed for " + typeof(DevMenu).FullName + "; the developer panel is left out");
            return null;
        }
        var copy = EngineObject.Instantiate(template);
        copy.name = "DevMenu";
        var menu = copy.GetComponent<DevMenu>()!;
        menu.Launch();
        return menu;
    }
}
