namespace Hollin;

/// <summary>Common base of every stored key/value table, for editing tools.</summary>
public abstract class SerializableDictionary
{
    /// <summary>Display flag for editing tools.</summary>
    public bool IsSingleLineView;

    protected SerializableDictionary() => IsSingleLineView = true;

    public abstract Dictionary<int, int> GetKeysFirstIndexes();
}
