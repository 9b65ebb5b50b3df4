/*
 * Holds one key and one value in public, changeable fields, and can be unpacked with var (key,
 * value) = pair.
 */
namespace Hollin.Utils;

[Serializable]
public class SerializablePair<TKey, TValue>
{
    public TKey key = default!;
    public TValue value = default!;

    public SerializablePair() { }

    public SerializablePair(TKey key, TValue value)
    {
        this.key = key;
        this.value = value;
    }

    public void Deconstruct(out TKey key, out TValue value)
    {
        key = this.key;
        value = this.value;
    }
}
