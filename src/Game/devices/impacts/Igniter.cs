using Engine;
using Keldra.Interactions;

/// <summary>Goes off a fuse time after it is switched on and switches on whatever lies within its reach.</summary>
public class Igniter : Activatable
{
    public float fuse = 1f;
    public float impactRadius = 0.5f;
    public GameObject? igniteVFX;
    public Transform? model;
    public bool destroyAfterUse;

    public override void Activate()
    {
        if (state) return;
        state = true;
        if (igniteVFX != null) igniteVFX.SetActive(true);
        Invoke(nameof(Ignite), fuse);
    }

    public override void Deactivate()
    {
        CancelInvoke(nameof(Ignite));
        if (!state) return;
        state = false;
        OnDeactivate.Invoke();
    }

    /// <summary>Never switches off by hand: interacting only lights it.</summary>
    public override void OnInteract(IInteractAbility? ability) => Activate();

    public virtual void Ignite()
    {
        foreach (var c in Physics.OverlapSphere(transform.position, impactRadius))
        {
            EngineLog.Log("Check " + c.name, this);
            // Only the collider's own object counts, never a parent's.
            foreach (var b in c.gameObject.GetComponents<Behaviour>())
            {
                if (b is not IActivatable a || ReferenceEquals(b, this)) continue;
                EngineLog.Log("Activate " + b.name, this);
                a.Activate();
                break;
            }
        }
        OnActivate.Invoke();
        Deactivate();
        if (destroyAfterUse)
        {
            if (model != null) model.gameObject.SetActive(false);
            EngineObject.Destroy(gameObject, 2f);
        }
    }
}
