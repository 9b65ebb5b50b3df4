using Engine;

namespace Keldra.Core;

/// <summary>Base of level data assets.</summary>
public abstract class AbstractLevelData : DataAsset
{
}
