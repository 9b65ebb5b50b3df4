using Engine;

/// <summary>The airsoft gun's magazine leaves the gun while the character's reload runs.</summary>
public class AirsoftUseAnimation : DeviceUseAnimation
{
    public GameObject? clip;

    public override void OnAnimationEvent(string name)
    {
        if (clip == null) return;
        if (name == "ReloadStart") clip.SetActive(false);
        else if (name == "ReloadEnd") clip.SetActive(true);
    }
}
