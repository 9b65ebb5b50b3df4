using System.Globalization;
using _Game.Scripts.Items;
using _Game.Scripts.Utility;
using Engine;
using Utility.EventBusSystem.EventBus;

namespace _Game.Scripts.Shredder;

/// <summary>
/// Takes every placed part that falls into the mouth, once: riders are set down beside it, holders are told to let
/// go, and the part is stripped to its look and handed to the animation, which sinks it and may push out a smaller one.
/// </summary>
public class ShredderController : Behaviour
{
    public ShredderColliderHandler? shredderColliderHandler;
    public ShredderAnimation? shredderAnimation;
    public float defaultShredderEffectSize = 1.5f;
    public ShredderSizeCollection[] shredderSizeCollections = Array.Empty<ShredderSizeCollection>();
    public OverridePoofSettings[] overridePoofSettings = Array.Empty<OverridePoofSettings>();
    public HashSet<string> partInBeenShredded = new();
    public bool isActive;

    BuildingPart? own;

    protected override void Awake() => own = GetComponent<BuildingPart>();

    protected override void OnEnable()
    {
        shredderColliderHandler?.OnBuildingPartHandled.AddListener(Take);
        shredderAnimation?.Init(shredderSizeCollections);
    }

    protected override void OnDisable() => shredderColliderHandler?.OnBuildingPartHandled.RemoveListener(Take);

    public void Take(BuildingPart part)
    {
        if (part == null || part == own) return;
        string key = part.gameObject.GetInstanceID().ToString(CultureInfo.InvariantCulture);
        if (partInBeenShredded.Contains(key)) return;
        float particleSize = defaultShredderEffectSize;
        string id = part.m_GeneralSettings.m_Identifier;
        foreach (var poof in overridePoofSettings)
        {
            if (poof.BuildingPart == null || poof.BuildingPart.m_GeneralSettings.m_Identifier != id) continue;
            particleSize = poof.Size;
            break;
        }
        partInBeenShredded.Add(key);
        isActive = true;
        LabTeammates.Release(part.gameObject, transform.position);
        int newPartSize = part.m_GeneralSettings.m_SceneWeight;
        EventBus.Dispatch(new OnShredderTakeItem(part));
        part.gameObject.CleanUpPreviewComponents();
        shredderAnimation?.DestroySceneObject(part.gameObject, particleSize, newPartSize, CheckToDeactivate);
    }

    public void CheckToDeactivate(bool stillActive) => isActive = stillActive;

    protected override void Update()
    {
        if (!isActive || shredderAnimation == null) return;
        shredderAnimation.Process();
    }
}
