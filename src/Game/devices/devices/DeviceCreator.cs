/*
 * Holds the recipe a device is built from: option flags, the settings that belong to them, and
 * references to the objects and components made. The small records pair settings with the
 * propagator or object they describe, so the two can be matched up again later. The one method
 * here that changes another object is ImpulseData.UpdateImpulseData, which writes a record into
 * its propagator. DeviceCreator itself only stores values, and a change to them does not reach the
 * built Device on its own.
 */
using System.Numerics;
using Engine;
using Engine.Animation;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>How an exhaust's cone is shaped.</summary>
[Serializable]
public class ColliderSettings
{
    public float angle = 9f;
    public float distance = 2.5f;
    public bool isTrigger = true;
}

/// <summary>One propagator an exhaust carries.</summary>
[Serializable]
public class ExhaustData
{
    /// <summary>
    /// A new record is a continuous Trigger propagator. ForCollision changes those two settings and
    /// keeps the Hit type and the strength of 10.
    /// </summary>
    public ImpactPropagator.Mode mode = ImpactPropagator.Mode.Trigger;
    public ImpactType impactType = ImpactType.Hit;
    public float impactStrength = 10f;
    public bool continious = true;
    public ImpactPropagator? impactPropagator;
    public Transform? parent;

    /// <summary>The form parts of a device and projectiles start from: a single hit on collision.</summary>
    public static ExhaustData ForCollision() => new() { mode = ImpactPropagator.Mode.Collision, continious = false };
}

/// <summary>An exhaust object with its cone, its particles and its propagators.</summary>
[Serializable]
public class ExhaustContainer
{
    [Serializable]
    public class ParticlesSettings
    {
        public GameObject? template;
        public GameObject? instance;
    }

    public GameObject? exhaustObject;
    public ConeCollider? coneCollider;
    public GameObject? particles;
    public ParticlesSettings particlesSet = new();
    public ColliderSettings colliderSettings = new();
    public List<ExhaustData> exhaustDatas = new();

    /// <summary>
    /// Declaring the constructor below removes the implicit one, so this keeps creation without
    /// arguments possible.
    /// </summary>
    public ExhaustContainer() { }

    public ExhaustContainer(GameObject? exhaustObject, ConeCollider? coneCollider)
    {
        this.exhaustObject = exhaustObject;
        this.coneCollider = coneCollider;
    }
}

/// <summary>One push a device gives per activation.</summary>
[Serializable]
public class ImpulseData
{
    public ImpactPropagator.Mode mode = ImpactPropagator.Mode.Raycast;
    public ImpactType impactType;
    public ImpulseImpactPropagator.PushingShape shape = ImpulseImpactPropagator.PushingShape.Rectangle;
    /// <summary>
    /// Size and centre start at zero, which UpdateImpulseData takes as unset, so a fresh record
    /// leaves the propagator's geometry alone.
    /// </summary>
    public Vector3 size;
    public Vector3 center;
    public float impactStrength = 10f;
    public ImpactPropagator? impactPropagator;

    /// <summary>Writes the record into its propagator; a zero size or centre leaves the propagator's own.</summary>
    public void UpdateImpulseData(ImpulseData data)
    {
        if (impactPropagator == null) return;
        impactPropagator.mode = data.mode;
        impactPropagator.impactType = data.impactType;
        impactPropagator.impactStrength = data.impactStrength;
        // Shape, size and centre exist only on this kind of propagator; others take just the three
        // values above.
        if (impactPropagator is ImpulseImpactPropagator impulse)
        {
            impulse.pushingShape = shape;
            // The test uses squared length, so 1e-10 stands for a length of 1e-5. A size of (1, 0,
            // 0) gives 1 and is written, while (0.000001, 0, 0) gives 1e-12 and counts as unset.
            if (size.LengthSquared() >= 1e-10f) impulse.size = size;
            if (center.LengthSquared() >= 1e-10f) impulse.center = center;
        }
    }
}

/// <summary>A template and the object made from it.</summary>
[Serializable]
public class ModelSettings
{
    public GameObject? template;
    public GameObject? instance;
}

/// <summary>
/// The description a device was assembled from, kept with references to what was made. Inert while the game runs.
/// </summary>
public class DeviceCreator : Behaviour
{
    public ActivateMode activateMode;
    public OverrideActivationMode overrideActivationMode = new();
    public bool shotSettings;
    public ProjectileMagazineSettings projectileMagazineSettings = new();
    public Transform? shootPoint;
    public bool exhaustSettings;
    /// <summary>
    /// Device has a field of the same name and default, and that one is what its Update reads.
    /// </summary>
    public bool disableShooterIfExhaustOver = true;
    public LifeTimeSettings lifeTimeSettings = new();
    public List<ExhaustContainer> exhaustContainers = new();
    public bool exhaustSettingsPrev;
    public bool useImpulse;
    public List<ImpulseData> impulseSettings = new();
    /// <summary>
    /// Recoil has its own flag, strength and reference here, whereas Device keeps the recoil
    /// propagator in the same list as its impulses.
    /// </summary>
    public bool useRecoil;
    public float recoilStrength = 10f;
    public bool useApplyDamage;
    /// <summary>
    /// The factory returns a new record each time, so two creators do not share their damage
    /// settings.
    /// </summary>
    public ExhaustData applyDamageData = ExhaustData.ForCollision();
    public bool isCarriable;
    public bool isMountable;
    public bool isActivatable;
    public bool isBuildingPart;
    public GameObject? model;
    public bool multiCollider;
    public bool isShowing = true;
    public Device? deviceInspector;
    public DeviceProjectileHandler? deviceProjectileHandler;
    public ApplyDamage? applyDamage;
    public GameObject? exhaustObject;
    public ThrustImpactPropagator? thrustImpactPropagator;
    public ThrustImpactReceiver? thrustImpactReceiver;
    public Mountable? mountable;
    public ModelSettings modelSettings = new();
    public GameObject? centerOfMass;
    public Transform? mountPoint;
    public ActivatableProvider? switcher;
    public RecoilImpactPropagator? recoilImpactPropagator;
    public Transform? wristHolder;
    public BuildingPart? buildingPart;
    public BuildingBasicsCondition? basicCondition;
    public bool mountableEventIsDone;
    public bool carriableEventIsDone;
    public bool switcherEventIsDone;
    public MountableSaver? mountableSaver;
    public DeviceInteractionInterface? deviceInteractionInterface;
    public AnimationOverride? animationOverride;
    public Animator? animator;
    public Transform? LeftHandNpc;
    public Transform? LeftElbowNpc;
    public Transform? RightHandNpc;
    public Transform? RightElbowNpc;

    public void Check() { }
}
