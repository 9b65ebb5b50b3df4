/// <summary>A named action with start, perform and cancel callbacks; nothing raises them.</summary>
public class InputAction
{
    public class CallbackContext
    {
    }

    // Nothing raises these yet; they are the interface's subscription points.
#pragma warning disable CS0067
    public event Action<CallbackContext>? started;
    public event Action<CallbackContext>? performed;
    public event Action<CallbackContext>? canceled;
#pragma warning restore CS0067

    public T? ReadValue<T>() => default;
}
