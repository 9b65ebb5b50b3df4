/*
 * Declares serialized dictionaries with string and object keys, so that text, objects and colours
 * can each be seen as stored values.
 */
using Engine;
using Hollin;

/// <summary>Shows designers how stored tables look; no behaviour.</summary>
public class Example : Behaviour
{
    [Serialized] SerializableDictionary<string, string> stringToString = new();
    [Serialized] SerializableDictionary<string, GameObject> stringToObject = new();
    [Serialized] SerializableDictionary<string, Color> stringToColor = new();
    [Serialized] SerializableDictionary<GameObject, Color> objectToColor = new();
}
