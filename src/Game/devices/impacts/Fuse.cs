/*
 * Replaces the igniter's delayed call with a countdown of its own, so that the cord can shrink
 * with the remaining time. Activate resets the cord and timer, Update scales the model and moves
 * the spark each frame, and at zero it calls the inherited Ignite.
 */
using System.Numerics;
using Engine;

/// <summary>A cord that burns down visibly from full to empty and then goes off.</summary>
public class Fuse : Igniter
{
    public GameObject? vfx;
    public Transform? vfxPos;
    public Vector3 fullScale = Vector3.One;
    public Vector3 emptyScale = new(1f, 0f, 1f);
    public float timer;
    bool burntOut;

    public override void Activate()
    {
        if (state) return;
        state = true;
        burntOut = false;
        if (vfx != null)
        {
            vfx.SetActive(true);
            if (vfxPos != null) vfx.transform.position = vfxPos.position;
        }
        if (model != null)
        {
            model.gameObject.SetActive(true);
            model.localScale = fullScale;
        }
        timer = fuse;
    }

    protected override void Update()
    {
        if (burntOut)
        {
            // A frame after it went off, the spark and the burnt cord disappear.
            burntOut = false;
            if (vfx != null) vfx.SetActive(false);
            if (model != null) model.gameObject.SetActive(false);
            return;
        }
        if (!state) return;
        // With a fuse of 4 and 1 second left, t is 0.25 and the default scales give a height of
        // 0.25. A zero fuse counts as empty, avoiding the division.
        float t = fuse > 0f ? Math.Clamp(timer / fuse, 0f, 1f) : 0f;
        if (model != null) model.localScale = emptyScale + (fullScale - emptyScale) * t;
        if (vfx != null && vfxPos != null) vfx.transform.position = vfxPos.position;
        timer -= Time.deltaTime;
        if (timer <= 0f)
        {
            // Ignite ends in Deactivate, which clears state and so stops the countdown.
            Ignite();
            burntOut = true;
        }
    }
}
