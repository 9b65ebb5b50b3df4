/*
 * Pairs two class references that ReferencesMap reads as key and value.
 */
namespace Hollin.AutoReferences;

[Serializable]
public class SerializedDefaultContainer
{
    public SerializedType defaultInterface = new();
    public SerializedType defaultType = new();

    public SerializedDefaultContainer() { }

    public SerializedDefaultContainer(Type @interface, Type type)
    {
        defaultInterface = new SerializedType(@interface);
        defaultType = new SerializedType(type);
    }

    public SerializedType GetInterface => defaultInterface;

    /// <summary>
    /// Hides object.GetType; cast to object to get the run-time class.
    /// </summary>
    public new SerializedType GetType => defaultType;
}
