using Engine;

/// <summary>The crossbow's loaded bolt goes with the shot and comes back at the end of the reload.</summary>
public class CrossbowUseAnimation : DeviceUseAnimation
{
    public GameObject? clip;

    public override void OnAnimationEvent(string name)
    {
        if (clip == null) return;
        if (name is "Shoot" or "ReloadStart") clip.SetActive(false);
        else if (name == "ReloadEnd") clip.SetActive(true);
    }
}
