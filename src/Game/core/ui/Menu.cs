using Engine;

namespace Keldra.Core;

/// <summary>The view base of every menu: a view with a back action.</summary>
public abstract class Menu : View
{
    public EngineEvent onGoBackPressed = new();

    public void GoBack()
    {
        UIManager.Instance?.GoBack();
        onGoBackPressed.Invoke();
    }
}
