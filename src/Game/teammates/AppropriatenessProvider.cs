/// <summary>Tells whether an item suits a query.</summary>
public interface IAppropriatenessProvider<T>
{
    bool IsAppropriate(T item);
}

/// <summary>A query predicate carried as a provider.</summary>
public class AppropriatenessProvider<T> : IAppropriatenessProvider<T>
{
    public Func<T, bool> provider;

    public AppropriatenessProvider(Func<T, bool> provider) => this.provider = provider;

    public bool IsAppropriate(T item) => provider(item);
}
