/*
 * Stores an object with the classes it is offered as; only these, not its own class, decide which
 * members it reaches.
 */
using Engine;

namespace Hollin.AutoReferences;

[Serializable]
public class SerializedSource
{
    public object? sourceObject;
    public SerializedType[] SourceTypes = Array.Empty<SerializedType>();

    public SerializedSource() { }

    public SerializedSource(object? sourceObject, IEnumerable<Type> types)
    {
        this.sourceObject = sourceObject;
        SourceTypes = types.Select(t => new SerializedType(t)).ToArray();
    }

    public SourceData GetSourceData() => new()
    {
        SourceObject = sourceObject,
        SourceObjectTypes = SourceTypes.Select(t => t.Type!).ToArray(),
    };
}
