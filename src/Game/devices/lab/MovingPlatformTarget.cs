using System.Numerics;
using Engine;
using Trellmark.Features.Runtime.Buildings.Part.Conditions;

/// <summary>Something a moving platform carries; riding, it locks the ridden part against editing.</summary>
public class MovingPlatformTarget : Behaviour
{
    /// <summary>The object parented to the platform while riding.</summary>
    public Transform? root;
    public BuildingPart? currentPlatform;
    public bool canEditingState;

    public virtual void Moved(Vector3 deltaPos, Vector3 deltaRot) { }

    public virtual void SetCurrentPlatform(MovingPlatform? platform)
    {
        EngineLog.LogError("Set platform " + (platform != null ? platform.ToString() : "null"), this);
        if (currentPlatform != null)
        {
            var basics = currentPlatform.GetComponent<BuildingBasicsCondition>();
            if (basics != null) basics.CanEditing = canEditingState;
        }
        if (platform == null) return;
        var part = platform.GetComponentInParent<BuildingPart>();
        currentPlatform = part;
        if (part == null) return;
        EngineLog.LogError("Found " + part, this);
        var condition = part.GetComponent<BuildingBasicsCondition>();
        if (condition == null) return;
        canEditingState = condition.CanEditing;
        condition.CanEditing = false;
    }
}

/// <summary>A teammate's rider: the platform's motion becomes extra velocity of its controller; no editing lock.</summary>
public class MovingPlatformTargetPM : MovingPlatformTarget
{
    public Engine.Characters.CharacterThirdPerson? character;

    public override void Moved(Vector3 deltaPos, Vector3 deltaRot)
    {
        if (character == null) return;
        float dt = Time.fixedDeltaTime;
        // The turn comes in degrees; the controller takes radians per second.
        character.SetAdditionalVelocity(deltaPos / dt, deltaRot * (MathF.PI / 180f) / dt);
    }

    public override void SetCurrentPlatform(MovingPlatform? platform) { }
}
