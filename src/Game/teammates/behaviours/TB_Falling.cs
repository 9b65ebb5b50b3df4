/*
 * Pauses the teammate's walking from the moment it leaves the ground until it lands. IsValid
 * detects the fall, BehaviourJob sets the pause and the context's falling flag and then checks the
 * ground once a frame, and both the landing branch and OnStop undo them.
 */
using System.Collections;
using Engine.Characters;

/// <summary>Holds the movement still while the teammate is off the ground, and ends once it lands.</summary>
public class TB_Falling : TeammateBehaviour
{
    public MoveToPoint? moveToPoint;
    public CharacterThirdPerson? character;
    public bool falling;
    public bool disable;

    public override bool IsValid()
    {
        if (disable) return false;
        // Once the job has set falling, this stays true whatever the ground and sitting checks
        // say; only disable overrides it.
        return falling || (context is { sitting: false } && character != null && !character.onGround);
    }

    protected override void OnStop(bool interrupted)
    {
        if (moveToPoint != null) moveToPoint.paused = false;
        if (context != null) context.falling = false;
        falling = false;
    }

    protected override IEnumerator BehaviourJob()
    {
        falling = true;
        if (context != null) context.falling = true;
        if (moveToPoint != null) moveToPoint.paused = true;
        while (true)
        {
            // A missing character counts as landed, so the loop cannot hold the pause forever.
            if (disable || character == null || character.onGround)
            {
                if (moveToPoint != null) moveToPoint.paused = false;
                if (context != null) context.falling = false;
                falling = false;
                Done(false, true);
                yield break;
            }
            yield return null;
        }
    }

    public override string Info() => base.Info() + " Grounded " + (character != null && character.onGround) + " Running " + running;
}
