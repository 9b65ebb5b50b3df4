using Engine.Animation;
using System.Numerics;
using Engine;
using Engine.UI;

/// <summary>
/// The bubble that names the tapped part. A new target while one is shown waits for the hide clip to end;
/// without an animator the clips count as ended at once.
/// </summary>
public class BuildMenuButtonHint : Behaviour
{
    public enum State
    {
        Hided = 0,
        Showing = 1,
        Shown = 2,
        Hiding = 3,
    }

    public Text? lblText;
    public Animator? anim;
    public Transform? currentTarget;
    public Transform? nextTarget;
    public Vector3 shift;
    public string text = "";
    public State state = State.Hided;

    public void Show(Transform target, Vector3 shift, string text)
    {
        if (state == State.Hided)
        {
            if (lblText != null) lblText!.text = text;
            currentTarget = target;
            nextTarget = null;
            this.text = "";
            gameObject.SetActive(true);
            state = State.Showing;
            transform.position = target.position + shift;
            if (anim != null) anim!.SetBool("Show", true);
            else Shown();
            return;
        }
        if (ReferenceEquals(target, currentTarget) && nextTarget is null) return;
        nextTarget = target;
        this.text = text;
        this.shift = shift;
        state = State.Hiding;
        if (anim != null) anim!.SetBool("Show", false);
        else Hided();
    }

    public void Hide(bool force)
    {
        if (force)
        {
            state = State.Hided;
            if (anim != null) anim!.Play("HintHided", 0, 0f);
            gameObject.SetActive(false);
            return;
        }
        state = State.Hiding;
        if (anim != null) anim!.SetBool("Show", false);
        else Hided();
    }

    /// <summary>End of the show clip.</summary>
    public void Shown()
    {
        EngineLog.LogError("Shown", this);
        state = State.Shown;
    }

    /// <summary>End of the hide clip.</summary>
    public void Hided()
    {
        EngineLog.LogError("Hided", this);
        currentTarget = null;
        state = State.Hided;
        if (nextTarget is not null)
        {
            var target = nextTarget;
            nextTarget = null;
            Show(target, shift, text);
        }
        else gameObject.SetActive(false);
    }
}
