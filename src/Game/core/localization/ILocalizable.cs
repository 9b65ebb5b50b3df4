namespace Keldra.Localization;

/// <summary>Something that re-reads its texts on request.</summary>
public interface ILocalizable
{
    void Localize();
}
