/*
 * Polls the placer every frame and shows one object while the current preview passes its destroy
 * check; no placer or no preview counts as false.
 */
using Engine;

/// <summary>The destroy button's look: active while the preview may be destroyed.</summary>
public class DestroyButtonState : Behaviour
{
    public GameObject? activeState;
    public bool state;

    protected override void Start()
    {
        // Update acts only on changes, so the starting flag is applied here.
        if (activeState != null) activeState.SetActive(state);
    }

    protected override void Update()
    {
        var placer = BuildingPlacer.Instance;
        var preview = placer != null ? placer.GetCurrentPreview : null;
        bool now = preview != null && preview.CheckDestroyCondition();
        if (now == state) return;
        state = now;
        if (activeState != null) activeState.SetActive(state);
    }
}
