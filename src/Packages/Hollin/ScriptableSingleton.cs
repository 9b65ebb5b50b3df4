using Engine;

namespace Hollin;

/// <summary>Common base of the package's settings assets.</summary>
public abstract class ScriptableSingleton : DataAsset;
