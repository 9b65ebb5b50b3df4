/*
 * Holds localisable objects in the order they registered and exposes them as a read-only list; it
 * never calls Localize itself.
 */
using Keldra.Core;

namespace Keldra.Localization;

/// <summary>A scene registry of localisable objects.</summary>
public sealed class LocalizationManager : AbstractSingleton<LocalizationManager>
{
    readonly List<ILocalizable> localizables = new();

    public IReadOnlyList<ILocalizable> Localizables => localizables;

    public void Register(ILocalizable localizable)
    {
        // A repeated registration is ignored, so one Unregister is enough to remove the object.
        if (!localizables.Contains(localizable)) localizables.Add(localizable);
    }

    public void Unregister(ILocalizable localizable) => localizables.Remove(localizable);
}
