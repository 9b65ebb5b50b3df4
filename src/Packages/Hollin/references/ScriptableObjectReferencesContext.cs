using Engine;

namespace Hollin.AutoReferences;

/// <summary>A context kept as a data asset; registered while the asset is enabled.</summary>
public class ScriptableObjectReferencesContext : DataAsset, IContext
{
    public SerializedSource[] sources = Array.Empty<SerializedSource>();
    public SerializedTarget[] targets = Array.Empty<SerializedTarget>();

    protected override void OnEnable() => ContextHandler.Add(this);

    protected override void OnDisable() => ContextHandler.Remove(this);

    public SourceData[] GetSourcesData() => sources.Select(s => s.GetSourceData()).ToArray();

    public TargetData[] GetTargetsData() => targets.Select(t => t.GetTargetData()).ToArray();
}
