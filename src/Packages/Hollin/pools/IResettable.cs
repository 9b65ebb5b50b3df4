namespace Hollin;

/// <summary>Reset each time its pooled object is handed out.</summary>
public interface IResettable
{
    void ResetSettings();
}
