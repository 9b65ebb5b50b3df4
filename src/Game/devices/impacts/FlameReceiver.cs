using System.Numerics;
using Engine;

/// <summary>
/// Something set off by heat: flames above its strength use up a heat budget, a thousandth per impact, and once
/// it is spent every heat impact that finds its activatable off switches it on.
/// </summary>
public class FlameReceiver : DamageReceiver
{
    public Behaviour? activatable;
    public IActivatable? _activatable;

    protected override void Awake() => _activatable = activatable as IActivatable;

    public override void Impact(Impact impact)
    {
        if (impact.type != ImpactType.Thermal) return;
        if (_activatable is { IsActive: true }) return;
        // The configured budget is spent and never refilled.
        if (health > 0f)
        {
            health -= MathF.Max(0f, impact.force - strength) / 1000f;
            return;
        }
        _activatable?.Activate();
    }
}
