using Engine;
using Keldra.Core;

/// <summary>Chooses and stores the game's language.</summary>
public sealed class L2LocalizationService : AbstractSingleton<L2LocalizationService>
{
    bool inited;

    public void Init()
    {
        if (inited) return;
        inited = true;
        EngineLog.Log("L2LocalizationService initialised", this);
    }
}
