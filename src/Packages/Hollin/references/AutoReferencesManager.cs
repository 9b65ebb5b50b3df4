/*
 * Joins the registered contexts to the members they fill. Initialize takes in the contexts already
 * held by ContextHandler and then follows its add and remove events. Each change first updates the
 * two dictionaries and then runs FillObjects, which walks the targets and sets their members
 * through AutoReferencesUtility. Sources are found by the exact class they are listed under, so a
 * member of a base class or interface is filled only if a source names that type.
 */
using Engine;

namespace Hollin.AutoReferences;

/// <summary>
/// Fills the members of every registered target with the sources of the member's class; every change
/// of the registered contexts refills all targets.
/// </summary>
public class AutoReferencesManager : SelfInstancingMono
{
    public const string TemplatePath = "Hollin/AutoReferencesManager";

    /// <summary>
    /// Order counts: a member that is not an array or list gets the first entry, so the earliest
    /// registered source wins.
    /// </summary>
    readonly Dictionary<Type, List<object?>> sourcesDictionary = new();
    readonly Dictionary<object, TargetMembersContainer> targetsDictionary = new();

    [Serialized] ScriptableObjectReferencesContext? scriptableObjectReferencesContext = null;

    public ScriptableObjectReferencesContext? ScriptableObjectReferencesContext => scriptableObjectReferencesContext;

    protected override bool ShouldBeCreatedFromPrefab => true;

    protected override void Initialize()
    {
        DontDestroyOnLoad(gameObject);
        // Subscribed before the loop below, which picks up contexts whose add event was raised
        // before this manager listened.
        ContextHandler.OnAddContext += OnContextAdded;
        ContextHandler.OnRemoveContext += OnContextRemoved;
        foreach (var context in ContextHandler.GetCurrentContexts())
        {
            AddSources(context);
            AddTargets(context);
        }
        // One fill after the loop is enough, since FillObjects covers the targets of all contexts.
        FillObjects();
    }

    protected override void OnDestroy()
    {
        // The events are static and would otherwise keep calling this destroyed manager.
        ContextHandler.OnAddContext -= OnContextAdded;
        ContextHandler.OnRemoveContext -= OnContextRemoved;
    }

    void OnContextAdded(IContext context)
    {
        AddSources(context);
        AddTargets(context);
        FillObjects();
    }

    void OnContextRemoved(IContext context)
    {
        // Asks the context for its data again, so its arrays must still name what was added.
        RemoveInjectObject(context);
        RemoveFillingObject(context);
        FillObjects();
    }

    void AddSources(IContext context)
    {
        foreach (var source in context.GetSourcesData())
            foreach (var type in source.SourceObjectTypes)
            {
                if (!sourcesDictionary.TryGetValue(type, out var list)) sourcesDictionary[type] = list = new List<object?>();
                list.Add(source.SourceObject);
            }
    }

    void AddTargets(IContext context)
    {
        // Add throws if the object is already a target, so two contexts cannot list the same one.
        foreach (var target in context.GetTargetsData())
            targetsDictionary.Add(target.TargetObject, target.TargetMembers);
    }

    void RemoveInjectObject(IContext context)
    {
        // An emptied list stays under its class, and the next fill then writes null or an empty
        // collection.
        foreach (var source in context.GetSourcesData())
            foreach (var type in source.SourceObjectTypes)
                if (sourcesDictionary.TryGetValue(type, out var list)) list.Remove(source.SourceObject);
    }

    void RemoveFillingObject(IContext context)
    {
        // The removed target keeps the values it was last given.
        foreach (var target in context.GetTargetsData()) targetsDictionary.Remove(target.TargetObject);
    }

    void FillObjects()
    {
        foreach (var (target, members) in targetsDictionary)
        {
            foreach (var field in members.FieldInfos)
            {
                // An unresolved name (null) or a plain value type such as int stops the whole
                // fill, leaving later targets as they were.
                if (field is null || !AutoReferencesUtility.TryGetSimpleType(field.FieldType, out var simple)) throw new Exception();
                if (!AutoReferencesUtility.TrySetValueIntoField(target, field, SourcesOf(simple!))) throw new Exception();
            }
            foreach (var property in members.PropertyInfos)
            {
                if (property is null || !AutoReferencesUtility.TryGetSimpleType(property.PropertyType, out var simple)) throw new Exception();
                if (!AutoReferencesUtility.TrySetValueIntoProperty(target, property, SourcesOf(simple!))) throw new Exception();
            }
        }
    }

    List<object?> SourcesOf(Type type)
    {
        if (!sourcesDictionary.TryGetValue(type, out var list)) sourcesDictionary[type] = list = new List<object?>();
        return list;
    }
}
