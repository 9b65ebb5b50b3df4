/*
 * Turns its serialized sources and targets into the data the manager reads, building new arrays on
 * each call.
 */
using Engine;

namespace Hollin.AutoReferences;

/// <summary>A context placed in a scene; registered while it exists.</summary>
public class SceneReferencesContext : Behaviour, IContext
{
    public SerializedSource[] sources = Array.Empty<SerializedSource>();
    public SerializedTarget[] targets = Array.Empty<SerializedTarget>();

    protected override void Awake() => ContextHandler.Add(this);

    protected override void OnDestroy() => ContextHandler.Remove(this);

    public SourceData[] GetSourcesData() => sources.Select(s => s.GetSourceData()).ToArray();

    /// <summary>
    /// An entry without a target object throws here, because its run-time class is needed.
    /// </summary>
    public TargetData[] GetTargetsData() => targets.Select(t => t.GetTargetData()).ToArray();
}
