using Engine;
using Engine.UI;
using Keldra.Core;
using Utility;

/// <summary>
/// A yes-or-no dialog answering through a one-shot promise. It bypasses the screen manager: no history, and
/// showing another view leaves it up. The caller hides it once it has acted on the answer.
/// </summary>
public abstract class PopUpMenu : Menu
{
    public Button? closeButton;
    [NonSerializedField] public Promise<bool>? promise;
    public EngineEvent OnClose = new();

    public virtual void ShowPopUpMenu(Promise<bool> promise)
    {
        base.Show();
        this.promise = promise;
    }

    public virtual void ShowPopUpMenu(Promise<bool> promise, int index) => ShowPopUpMenu(promise);

    public virtual void ShowPopUpMenu(Promise<bool> promise, SceneCastData data) => ShowPopUpMenu(promise);

    /// <summary>Settles the question on screen, if any; the dialog stays up.</summary>
    public void Resolve(bool answer) => promise?.TryResolve(answer);

    public override void Hide()
    {
        promise = null;
        base.Hide();
        OnClose.Invoke();
    }
}
