namespace Engine.UI;

/// <summary>Fades and gates a whole sub-tree: alpha multiplies, interactable and blocksRaycasts combine with AND down the tree.</summary>
public sealed class CanvasGroup : Behaviour
{
    [Serialized] float alphaValue = 1f;
    [Serialized] bool interactableValue = true;
    [Serialized] bool blocksRaycastsValue = true;
    [Serialized] bool ignoreParentGroupsValue;

    public float alpha { get => alphaValue; set => UiSystem.SetLook(ref alphaValue, value); }
    public bool interactable { get => interactableValue; set => UiSystem.SetLook(ref interactableValue, value); }
    public bool blocksRaycasts { get => blocksRaycastsValue; set => UiSystem.SetLook(ref blocksRaycastsValue, value); }
    /// <summary>Starts afresh instead of combining with groups above.</summary>
    public bool ignoreParentGroups { get => ignoreParentGroupsValue; set => UiSystem.Set(ref ignoreParentGroupsValue, value); }

    protected override void OnEnable() => UiSystem.MarkChanged();
    protected override void OnDisable() => UiSystem.MarkChanged();

    /// <summary>Whether the groups above and on an object let its controls be used.</summary>
    public static bool AllowsInteraction(GameObject go)
    {
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            if (!g.interactable) return false;
            if (g.ignoreParentGroups) return true;
        }
        return true;
    }

    /// <summary>Alpha of an object after every group above it.</summary>
    public static float AlphaOf(GameObject go)
    {
        float a = 1f;
        for (var t = go.transform; t is not null; t = t.parent)
        {
            var g = t.gameObject.GetComponent<CanvasGroup>();
            if (g is null || !g.enabled) continue;
            a *= g.alpha;
            if (g.ignoreParentGroups) break;
        }
        return a;
    }
}
