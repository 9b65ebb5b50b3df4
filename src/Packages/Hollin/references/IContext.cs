namespace Hollin.AutoReferences;

/// <summary>A set of sources (objects and the classes they stand for) and targets (objects and the members to fill).</summary>
public interface IContext
{
    SourceData[] GetSourcesData();
    TargetData[] GetTargetsData();
}
