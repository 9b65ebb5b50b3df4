/*
 * Carries a source object and the classes it is registered under.
 */
namespace Hollin.AutoReferences;

public class SourceData
{
    public object? SourceObject;
    public Type[] SourceObjectTypes = Array.Empty<Type>();
}
