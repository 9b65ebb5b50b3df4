/*
 * Lookups by name go through the public map dictionary, which starts empty and is written by no
 * member here, so results depend on what a caller puts in it. The binding, scheme, containment and
 * enumeration members don't consult it and give fixed empty answers.
 */
using System.Collections;
using Engine;

/// <summary>An asset of action maps. It is inert: nothing fills its maps.</summary>
public class InputActionAsset : DataAsset, IEnumerable<InputAction>
{
    public Dictionary<string, InputActionMap> map = new();

    public ReadOnlyArray<InputDevice>? devices { get; set; }
    public InputBinding? bindingMask { get; set; }
    public ReadOnlyArray<InputControlScheme>? controlSchemes { get; set; }

    public IEnumerable<InputBinding> bindings => new EmptySequence<InputBinding>();

    /// <summary>
    /// The text is not parsed: whatever the json holds, the result is a new asset with an empty
    /// map.
    /// </summary>
    public static InputActionAsset FromJson(string json) => CreateInstance<InputActionAsset>();

    public InputActionMap FindActionMap(string name, bool throwIfNotFound = false)
    {
        if (map.TryGetValue(name, out var found)) return found;
        if (throwIfNotFound) throw new KeyNotFoundException(name);
        // A miss still gives a usable map, but it isn't stored in the asset: enabling it changes
        // nothing here, and two misses return two different objects.
        return new InputActionMap();
    }

    public InputAction? FindAction(string actionNameOrId, bool throwIfNotFound = false)
    {
        foreach (var m in map.Values)
        {
            // The inner lookup keeps its non-throwing default, so a miss in one map moves on to
            // the next; the first map holding the name wins.
            var action = m.FindAction(actionNameOrId);
            if (action is not null) return action;
        }
        if (throwIfNotFound) throw new KeyNotFoundException(name);
        return null;
    }

    public int FindControlSchemeIndex(string scheme) => -1;

    public int FindBinding(InputBinding bindingMask, out InputAction? action)
    {
        action = null;
        return -1;
    }

    public bool Contains(InputAction action) => false;

    public IEnumerator<InputAction> GetEnumerator() => new EmptySequence<InputAction>();

    IEnumerator IEnumerable.GetEnumerator() => GetEnumerator();

    public void Enable() { }

    public void Disable() { }

    /// <summary>
    /// Serves as its own enumerator, which works because it has no position to share. MoveNext is
    /// false from the start, so a foreach never reaches the throwing Current.
    /// </summary>
    sealed class EmptySequence<T> : IEnumerable<T>, IEnumerator<T>
    {
        public T Current => throw new InvalidOperationException();
        object? IEnumerator.Current => Current;
        public bool MoveNext() => false;
        public void Reset() => throw new NotSupportedException();
        public void Dispose() { }
        public IEnumerator<T> GetEnumerator() => this;
        IEnumerator IEnumerable.GetEnumerator() => this;
    }
}
