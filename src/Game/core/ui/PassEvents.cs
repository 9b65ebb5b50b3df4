using Engine;

/// <summary>
/// The UI pointer-event forwarder. This file holds its collecting step; the component itself (its base
/// class, fields and forwarding) is declared with the menus' layout helpers.
/// </summary>
public partial class PassEvents
{
    /// <summary>Appends every component of kind T on the object to the list; nothing when the object is missing.</summary>
    public static void AddHandlers<T>(GameObject? obj, List<T> list) where T : class
    {
        if (!obj) return;
        list.AddRange(obj!.GetComponents<T>());
    }
}
