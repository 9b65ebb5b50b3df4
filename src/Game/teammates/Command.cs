/// <summary>
/// One command handed to a teammate: its id, what it is aimed at and its typed payload. In its least form it has
/// no designer settings; the command templates are plain ids of <see cref="CommandsManager"/>.
/// </summary>
public class Command
{
    public string commandID = "";
    public ICommandAssignable? target;
    public object? payload;
    public Type? payloadType;

    public Command() { }

    public Command(string commandID, ICommandAssignable? target)
    {
        this.commandID = commandID;
        this.target = target;
    }

    /// <summary>Stores the payload under the type it is given as, which reads check.</summary>
    public void SetData<T>(T data)
    {
        payload = data;
        payloadType = typeof(T);
    }

    /// <summary>The payload as <typeparamref name="T"/>; a payload stored as another type throws.</summary>
    public T? GetData<T>()
    {
        if (!HasType<T>()) throw new InvalidCastException("Type mismatch " + typeof(T).Name + " " + (payloadType?.Name ?? ""));
        return payload is T typed ? typed : default;
    }

    public bool HasData<T>() => payloadType != null && HasType<T>();

    bool HasType<T>() => (payloadType != null && typeof(T).IsAssignableFrom(payloadType)) || payload is T;
}
