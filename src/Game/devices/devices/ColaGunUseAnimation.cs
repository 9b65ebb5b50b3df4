/*
 * Shows the gun's remaining rounds by hiding and showing the objects in bullets. Used hides the
 * first visible one and starts a delayed turn of the cylinder; Reload waits before restoring them
 * all, and ForceReload does so at once.
 */
using System.Collections;
using System.Numerics;
using Engine;

/// <summary>The cola gun's rounds go one per use while its cylinder turns on by one chamber; a reload shows them all.</summary>
public class ColaGunUseAnimation : DeviceUseAnimation
{
    public List<GameObject> bullets = new();
    public Transform? cylinder;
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
        // Coroutines need an active object, so on an inactive gun the round disappears but the
        // cylinder stays put.
        if (isActiveAndEnabled) StartRoutine(TurnCylinder());
    }

    IEnumerator TurnCylinder()
    {
        yield return new WaitForSeconds(0.5f);
        if (cylinder == null || bullets.Count == 0) yield break;
        // Six list entries give 60 degrees, turned at two steps per second, so about half a
        // second.
        float step = 360f / bullets.Count;
        float angle = cylinder.localEulerAngles.Z;
        float target = angle + step;
        while (angle < target)
        {
            angle += step * 2f * Time.deltaTime;
            cylinder.localEulerAngles = new Vector3(0f, 0f, angle);
            yield return null;
        }
        // The last frame may overshoot; setting the exact target keeps errors from adding up over
        // shots.
        cylinder.localEulerAngles = new Vector3(0f, 0f, target);
    }

    public override void Reload()
    {
        if (isActiveAndEnabled) StartRoutine(Reloading());
    }

    IEnumerator Reloading()
    {
        reloading = true;
        yield return new WaitForSeconds(2.2f);
        ShowAll();
        if (cylinder != null) cylinder.localEulerAngles = Vector3.Zero;
        reloading = false;
    }

    public override void ForceReload() => ShowAll();

    void ShowAll()
    {
        foreach (var bullet in bullets)
            if (bullet != null) bullet.SetActive(true);
    }
}
