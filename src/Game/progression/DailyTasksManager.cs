using Engine;
using Keldra.Core;

/// <summary>The five daily tasks: loading, progress and the daily reset.</summary>
public sealed class DailyTasksManager : AbstractSingleton<DailyTasksManager>
{
    /// <summary>Called once by the scene start-up; not guarded against a second call.</summary>
    public void Init()
    {
        EngineLog.Log("DailyTasksManager initialised", this);
    }
}
