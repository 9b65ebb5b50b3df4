/*
 * Each use hides the first tube still shown, in list order. The device's OnReload starts a routine
 * that shows them all after 2.1 s, while ForceReload shows them at once.
 */
using System.Collections;
using Engine;

/// <summary>The fireworks launcher's tubes empty one per use and fill again after a reload.</summary>
public class FireworksUseAnimations : DeviceUseAnimation
{
    public List<GameObject> bullets = new();
    public bool reloading;

    public override void Used()
    {
        if (reloading) EngineLog.LogError("???", this);
        foreach (var bullet in bullets)
        {
            if (bullet == null || !bullet.activeSelf) continue;
            bullet.SetActive(false);
            break;
        }
    }

    public override void Reload()
    {
        // While the component is disabled or its object inactive no refill starts, and the tubes
        // stay as they are.
        if (isActiveAndEnabled) StartRoutine(Reloading());
    }

    IEnumerator Reloading()
    {
        reloading = true;
        yield return new WaitForSeconds(2.1f);
        ShowAll();
        reloading = false;
    }

    public override void ForceReload() => ShowAll();

    void ShowAll()
    {
        foreach (var bullet in bullets)
            if (bullet != null) bullet.SetActive(true);
    }
}
