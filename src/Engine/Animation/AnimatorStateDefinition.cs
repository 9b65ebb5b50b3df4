using Newtonsoft.Json.Linq;

namespace Engine.Animation;

/// <summary>A state of a controller layer: it plays a clip (by name) or a one-parameter blend of clips.</summary>
public sealed class AnimatorStateDefinition
{
    public string name = "";
    /// <summary>The clip's name; a name no clip file has makes an empty placeholder, a slot for override controllers.</summary>
    public string? clip;
    public BlendTree? blend;
    public float speed = 1f;
    /// <summary>A float parameter the speed is multiplied by ("AnimationSpeed"), or none.</summary>
    public string? speedParameter;
    /// <summary>Loops or holds its last pose; unset takes the clip's own flag.</summary>
    public bool? loop;
    public List<AnimatorTransitionDefinition> transitions = new();
    /// <summary>Behaviours by class ("$type": "Name, Assembly") with their field values; each animator makes its own.</summary>
    public List<JObject> behaviours = new();

    /// <summary>Adds a behaviour of a class of our own with the given field values (any object whose members name them, or none).</summary>
    public AnimatorStateDefinition AddBehaviour<T>(object? fields = null) where T : StateMachineBehaviour
    {
        var o = fields is null ? new JObject() : JObject.FromObject(fields);
        o.AddFirst(new JProperty("$type", $"{typeof(T).FullName}, {typeof(T).Assembly.GetName().Name}"));
        behaviours.Add(o);
        return this;
    }

    public AnimatorTransitionDefinition AddTransition(string to, float duration = 0.25f, params AnimatorCondition[] conditions)
    {
        var t = new AnimatorTransitionDefinition(to, duration, conditions);
        transitions.Add(t);
        return t;
    }
}
