using Engine;

namespace Keldra.Core;

/// <summary>A screen managed by <see cref="UIManager"/>. Several views may share an id, or have none.</summary>
public abstract class View : Behaviour
{
    public string viewID = "";

    /// <summary>False while the view refuses to be closed; the manager then schedules other views behind it.</summary>
    public virtual bool canBeHidden => true;

    /// <summary>Runs once, when the manager collects its views.</summary>
    public virtual void Initialize() { }

    public virtual void Show()
    {
        MyDebug.Log("Show " + this);
        gameObject.SetActive(true);
    }

    public virtual void ReShow() => Show();

    public virtual void Hide() => gameObject.SetActive(false);
}
