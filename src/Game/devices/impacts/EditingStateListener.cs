/*
 * Relays the state changes of the BuildingPart on the same object to scene events: PREVIEW invokes
 * onPreview, PLACED invokes onPlaced and other states do nothing. Awake subscribes and OnDestroy
 * removes the same handler.
 */
using Engine;

/// <summary>Runs its scene-bound events when its part is previewed or placed.</summary>
public class EditingStateListener : Behaviour
{
    public BuildingPart? bp;
    public EngineEvent onPlaced = new();
    public EngineEvent onPreview = new();

    protected override void Awake()
    {
        bp = GetComponent<BuildingPart>();
        if (bp != null) bp.OnChangedStateEvent.AddListener(OnState);
    }

    protected override void OnDestroy()
    {
        if (bp != null) bp.OnChangedStateEvent.RemoveListener(OnState);
    }

    void OnState(BuildingPart.StateType state)
    {
        if (state == BuildingPart.StateType.PREVIEW) onPreview.Invoke();
        else if (state == BuildingPart.StateType.PLACED) onPlaced.Invoke();
    }
}
