/*
 * Shows a slot's state through an animator, a coloured disc or both, whichever is assigned;
 * MountSlot chooses the state and pushes it in through SetState.
 */
using Engine;
using Engine.Animation;

/// <summary>The marker of a mount slot: its state goes to the animator's integer "State" and colours the disc.</summary>
public class SlotRenderer : Behaviour
{
    /// <summary>
    /// The numbers go to the animator as they are, so renumbering changes what it receives.
    /// </summary>
    public enum State
    {
        Regular = 0,
        Appropriate = 1,
        Selected = 2,
    }

    public const string StateParameter = "State";

    public Animator? anim;
    public Renderer? disc;
    public Color regularColor = new(0.75f, 0.75f, 0.78f, 0.55f);
    public Color appropriateColor = new(0.25f, 0.85f, 0.35f, 0.7f);
    public Color selectedColor = new(1f, 0.8f, 0.15f, 0.85f);

    public State state { get; private set; }

    public void SetState(State value)
    {
        state = value;
        if (anim != null) anim.SetInteger(StateParameter, (int)value);
        // A value without its own case gets the regular colour.
        if (disc != null)
            disc.material.color = value switch
            {
                State.Appropriate => appropriateColor,
                State.Selected => selectedColor,
                _ => regularColor,
            };
    }
}
