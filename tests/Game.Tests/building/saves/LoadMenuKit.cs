/*
 * Builds a LoadMenu by hand, with the references that its Show needs to fill the slot and preset
 * lists. Build makes the containers and hangs both templates under an inactive parent, and
 * SlotTemplate and PresetTemplate use Child for their pictures and labels. After Show, Listed
 * reads the slot buttons back in sibling order, which is the order on screen.
 */
using Engine;
using Engine.UI;

namespace Game.Tests.building.saves;

/// <summary>A load menu with its slot and preset button templates and their containers, hidden until shown.</summary>
static class LoadMenuKit
{
    public static LoadMenu Build()
    {
        var go = new GameObject("LoadMenu");
        go.AddComponent<RectTransform>();
        var menu = go.AddComponent<LoadMenu>();
        menu.loadSlotContainer = new GameObject("Slots").AddComponent<RectTransform>();
        menu.loadSlotContainer.SetParent(go.transform);
        menu.loadSceneCastButtonContainer = new GameObject("SceneCasts").AddComponent<RectTransform>();
        menu.loadSceneCastButtonContainer.SetParent(go.transform);
        // The templates stay switched on themselves and are hidden by this inactive parent. They
        // sit outside both containers, so a search of a container finds copies and never the
        // template.
        var templates = new GameObject("Templates");
        templates.SetActive(false);
        menu.loadButton = SlotTemplate(templates.transform);
        menu.loadSceneCastButton = PresetTemplate(templates.transform);
        // The menu starts inactive, so a test that finds it active knows that Show opened it.
        go.SetActive(false);
        return menu;
    }

    static LoadButton SlotTemplate(Transform parent)
    {
        var go = new GameObject("SlotButton");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        var slot = go.AddComponent<LoadButton>();
        slot.button = go.AddComponent<Button>();
        slot.mainImage = Child<Image>(go, "Picture");
        slot.text = Child<Text>(go, "Label");
        return slot;
    }

    static LoadSceneCastButton PresetTemplate(Transform parent)
    {
        var go = new GameObject("SceneCastButton");
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent, false);
        var preset = go.AddComponent<LoadSceneCastButton>();
        preset.loadButton = go.AddComponent<Button>();
        preset.mainImage = Child<Image>(go, "Picture");
        preset.text = Child<Text>(go, "Title");
        return preset;
    }

    /// <summary>
    /// Puts the graphic on an object of its own below the button. Passing false to SetParent keeps
    /// the local placement instead of the world one.
    /// </summary>
    static T Child<T>(GameObject parent, string name) where T : Component
    {
        var go = new GameObject(name);
        go.AddComponent<RectTransform>();
        go.transform.SetParent(parent.transform, false);
        return go.AddComponent<T>();
    }

    /// <summary>The shown slot buttons from the top of the list down.</summary>
    public static List<LoadButton> Listed(LoadMenu menu) => menu.loadSlotContainer!.GetComponentsInChildren<LoadButton>()
        .Where(b => b.gameObject.activeSelf).OrderBy(b => b.transform.GetSiblingIndex()).ToList();
}
