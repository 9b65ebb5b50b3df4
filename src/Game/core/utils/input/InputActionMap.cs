/// <summary>A named group of actions that can be switched on and off.</summary>
public class InputActionMap
{
    public Dictionary<string, InputAction>? map;

    public bool enabled { get; private set; }

    public InputAction? FindAction(string name, bool throwIfNotFound = false)
    {
        if (map is not null && map.TryGetValue(name, out var action)) return action;
        if (throwIfNotFound) throw new KeyNotFoundException(name);
        return null;
    }

    public void Enable() => enabled = true;

    public void Disable() => enabled = false;
}
