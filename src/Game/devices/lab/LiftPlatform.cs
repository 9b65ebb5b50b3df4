/*
 * Moves a platform vertically between two world heights by a routine. Use, Activate and Deactivate
 * all lead to Activated, which picks the target from IsMoveUp, flips that flag, stops the travel
 * in progress and starts a new one. Travel then sets the height frame by frame and stops the
 * looping sound at the end. Changes of the part's state enable the moving platform while placed
 * and disable it otherwise.
 */
using System.Collections;
using System.Numerics;
using Engine;
using Engine.Audio;
using Keldra.Interactions;

namespace _Game.Scripts.Moving_Platforms;

/// <summary>
/// A lift: each use sends its platform between its rest height and the top, taking a time in proportion to the way
/// left, so a use halfway reverses it from where it is.
/// </summary>
public class LiftPlatform : Interactable, IActivatable, ICommandAssignable
{
    /// <summary>Its world Y is the top height.</summary>
    public Transform? targetHighYMove;
    public MovingPlatform? movingPlatform;
    public float timeToMove = 4f;
    public AudioSource? source;
    public AudioClip? onActivate;
    public float targetDefaultYMove;
    /// <summary>
    /// Direction of the next use, not of the current travel: it flips when a travel starts.
    /// </summary>
    public bool IsMoveUp = true;
    public Routine? moveRoutine;
    public List<string> applicableCommands = new() { "Use" };
    public Transform? _activatePoint;
    public BuildingPart? part;
    bool warned;

    public event Action<IActivatable>? OnActivate;

    public List<string> ApplicableCommands => applicableCommands;
    // A travel once started counts for good: the handle is kept after it ends.
    public bool IsActive => moveRoutine != null;
    public Transform? activatePoint => _activatePoint;
    public override Type InterfaceType() => typeof(LiftPlatform);

    protected override void Start()
    {
        // The rest height is taken once, from the lift's own transform rather than the platform's;
        // the top is read anew at each use.
        targetDefaultYMove = transform.position.Y;
        part = GetComponent<BuildingPart>();
        if (part != null) part.OnChangedStateEvent.AddListener(OnPartState);
    }

    protected override void OnDestroy()
    {
        if (part != null) part.OnChangedStateEvent.RemoveListener(OnPartState);
    }

    void OnPartState(BuildingPart.StateType state)
    {
        if (movingPlatform != null) movingPlatform.Disable(state != BuildingPart.StateType.PLACED);
    }

    public override void OnInteract(IInteractAbility? ability)
    {
        base.OnInteract(ability);
        Activated();
    }

    public void Activate() => Activated();
    public void Deactivate() => Activated();

    public void Activated()
    {
        if (movingPlatform == null || targetHighYMove == null)
        {
            Warn("has no platform or no top");
            return;
        }
        float top = targetHighYMove.position.Y;
        float way = top - targetDefaultYMove;
        // The way is the divisor of the duration below, so a zero height difference has to be
        // turned away here.
        if (MathF.Abs(way) < 1e-5f)
        {
            Warn("has its top at its rest height");
            return;
        }
        // Two travels at once would both write the platform's height. The stopped one does not
        // reach OnEndMove.
        if (moveRoutine != null) StopRoutine(moveRoutine);
        if (source != null && onActivate != null) source.PlayOneShot(onActivate);
        float target;
        if (IsMoveUp) { target = top; IsMoveUp = false; }
        else { target = targetDefaultYMove; IsMoveUp = true; }
        // The share of the full way still to go, times the full travel time. With rest 0, top 8
        // and 4 s, a platform reversed at height 6 takes 4 * 6 / 8 = 3 s down.
        float duration = timeToMove * MathF.Abs((movingPlatform.transform.position.Y - target) / way);
        moveRoutine = StartRoutine(Travel(movingPlatform.transform, target, duration));
        OnActivate?.Invoke(this);
    }

    void Warn(string what)
    {
        // One flag serves both reasons, so a lift logs a single warning in its lifetime however
        // often it is used.
        if (warned) return;
        warned = true;
        EngineLog.LogWarning($"The lift {name} {what}: it stays where it is", this);
    }

    IEnumerator Travel(Transform platform, float target, float duration)
    {
        if (source != null) source.Play();
        float startY = platform.position.Y;
        float elapsed = 0f;
        while (elapsed < duration)
        {
            var p = platform.position;
            // X and Z are read again each frame, so sideways movement of the platform during the
            // travel is kept.
            MovingPlatform.MoveTo(platform, new Vector3(p.X, startY + MathUtil.Clamp01(elapsed / duration) * (target - startY), p.Z));
            elapsed += Time.deltaTime;
            yield return null;
        }
        var end = platform.position;
        // The loop ends before the fraction is written as 1, so this step lands exactly on the
        // target; with a zero duration it is the whole move.
        MovingPlatform.MoveTo(platform, new Vector3(end.X, target, end.Z));
        OnEndMove();
    }

    public void OnEndMove()
    {
        if (source != null) source.Stop();
    }
}
