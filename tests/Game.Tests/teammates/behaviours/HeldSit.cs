using System.Collections;

namespace Game.Tests.teammates.behaviours;

/// <summary>A sit-down behaviour that holds the teammate seated while <see cref="hold"/> is set, with no seat.</summary>
public sealed class HeldSit : TB_SitDown
{
    public bool hold;

    public HeldSit() => layer = 5;

    public override bool IsValid() => hold;

    protected override IEnumerator BehaviourJob()
    {
        sitting = true;
        if (context != null) context.sitting = true;
        while (hold) yield return null;
        Done(false, true);
    }

    protected override void OnStop(bool interrupted)
    {
        sitting = false;
        if (context != null) context.sitting = false;
    }
}
