using Engine;
using Keldra.Core;

namespace Keldra.Runner;

/// <summary>Applies the saved graphics quality level when enabled and saves it again when disabled.</summary>
public class QualityManager : AbstractSingleton<QualityManager>
{
    const int DefaultLevel = 2;

    int m_QualityLevel;
    // The save manager read at enable. When its scene unloads it may be torn down first (it is created
    // first), and the level must still be kept.
    SaveManager? saveManager;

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
        if (save) saveManager = save;
        QualityLevel = save && save!.IsQualityLevelSaved ? save.QualityLevel : DefaultLevel;
    }

    protected override void OnDisable()
    {
        var save = SaveManager.Instance;
        // A save manager already destroyed still writes its preference; only with none ever seen is there nowhere to keep the level.
        if (save) saveManager = save;
        if (saveManager is not null) saveManager.QualityLevel = m_QualityLevel;
    }
}
