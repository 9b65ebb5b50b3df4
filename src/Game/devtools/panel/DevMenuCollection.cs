using Engine;

namespace Tespa.DevPanel;

/// <summary>A settings asset holding a list of items.</summary>
public abstract class DevMenuCollection<T> : DataAsset
{
    public List<T> items = new();

    public List<T> Items => items;
}
