/*
 * Polls the fly ability each frame and mirrors it on the button. The previous mode and button
 * state are kept so that full or empty bars are set when something changes, while a hold in
 * walking mode refills them every frame.
 */
using Engine;
using Engine.Animation;
using Engine.UI;

/// <summary>The fly button's charge bars and wings animation.</summary>
public class FlyAbilityActivator : Behaviour
{
    public FlyAbility? ability;
    public bool prevState;
    public bool prevButtonState;
    public List<Image> bars = new();
    public GameObject? buttonAnimation;
    public Animator? anim;
    public bool animating;

    protected override void Start()
    {
        ability = FindFirstObjectByType<FlyAbility>();
        if (ability != null) ShowState(ability.flyMode);
    }

    void ShowState(bool flying)
    {
        prevState = flying;
        SetBars(flying ? 1f : 0f);
    }

    void SetBars(float fill)
    {
        foreach (var bar in bars) if (bar != null) bar.fillAmount = fill;
    }

    protected override void Update()
    {
        if (ability == null) return;
        if (ability.disabled)
        {
            buttonAnimation?.SetActive(false);
            if (prevState) ShowState(false);
        }
        else buttonAnimation?.SetActive(true);

        WingsAnimation();
        if (!ability.flyMode)
        {
            // The timer runs down while the bars fill: with 0.2 s left of 0.5 they stand at 1 -
            // 0.4 = 0.6.
            if (ability.buttonPressed) SetBars(1f - ability.holdTimer / ability.activationHoldTime);
            else if (prevState) ShowState(false);
            else if (prevButtonState) SetBars(0f);
        }
        else if (!prevState) ShowState(true);
        // Stored last, so the next frame can tell that a hold was let go early and empty the
        // half-filled bars.
        prevButtonState = ability.buttonPressed;
    }

    void WingsAnimation()
    {
        // The wings stop when the charge completes, even if the button stays down.
        if (ability!.buttonPressed && ability.holdTimer / ability.activationHoldTime > 0f)
        {
            if (!animating && anim != null) anim.Play("Wings");
            animating = true;
        }
        else if (animating)
        {
            anim?.Play("Idle");
            animating = false;
        }
    }
}
