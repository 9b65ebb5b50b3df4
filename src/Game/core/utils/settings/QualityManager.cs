using Engine;
using Keldra.Core;

namespace Keldra.Runner;

/// <summary>Applies the saved graphics quality level when enabled and saves it again when disabled.</summary>
public class QualityManager : AbstractSingleton<QualityManager>
{
    const int DefaultLevel = 2;

    int m_QualityLevel;

    public int QualityLevel
    {
        get => m_QualityLevel;
        set
        {
            m_QualityLevel = value;
            if (QualitySettings.GetQualityLevel() != value) QualitySettings.SetQualityLevel(value, true);
        }
    }

    protected override void OnEnable()
    {
        var save = SaveManager.Instance;
        QualityLevel = save && save!.IsQualityLevelSaved ? save.QualityLevel : DefaultLevel;
    }

    protected override void OnDisable()
    {
        // Without a save manager there is nowhere to keep the level.
        var save = SaveManager.Instance;
        if (save) save!.QualityLevel = m_QualityLevel;
    }
}
