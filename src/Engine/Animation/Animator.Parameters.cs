/*
 * Holds the controller's parameters and their live values, and tests transition conditions against
 * them. BuildParameters gives each parameter an index and fills three parallel arrays with
 * defaults. The public getters and setters translate a name through ParameterIndex, which binds
 * the animator if needed and checks the type. Transitions skip the name lookup and pass an index
 * straight to ConditionHolds. Triggers share the bool array and are switched off in Take once a
 * transition uses them.
 */
namespace Engine.Animation;

public sealed partial class Animator
{
    readonly Dictionary<string, int> parameterIndex = new(StringComparer.Ordinal);
    AnimatorControllerParameter[] parameterDefinitions = Array.Empty<AnimatorControllerParameter>();
    /// <summary>
    /// The three value arrays have one slot per parameter, whatever its type, so a single index
    /// fits them all.
    /// </summary>
    float[] floatValues = Array.Empty<float>();
    int[] intValues = Array.Empty<int>();
    bool[] boolValues = Array.Empty<bool>();

    public int parameterCount => parameterDefinitions.Length;

    /// <summary>The controller's parameters with their defaults.</summary>
    public AnimatorControllerParameter[] parameters => (AnimatorControllerParameter[])parameterDefinitions.Clone();

    /// <summary>
    /// Leaves the value arrays in place; without names and definitions no parameter can be looked
    /// up.
    /// </summary>
    void ClearParameters()
    {
        parameterIndex.Clear();
        parameterDefinitions = Array.Empty<AnimatorControllerParameter>();
    }

    /// <summary>
    /// Replaces the value arrays, so values set earlier are lost and the defaults apply again.
    /// </summary>
    void BuildParameters(AnimatorControllerAsset asset)
    {
        parameterIndex.Clear();
        int n = asset.parameters.Count;
        parameterDefinitions = asset.parameters.ToArray();
        floatValues = new float[n];
        intValues = new int[n];
        boolValues = new bool[n];
        for (int i = 0; i < n; i++)
        {
            var p = parameterDefinitions[i];
            // With duplicate names the first parameter keeps the name; the later one still takes a
            // slot, so indices match the asset's order.
            parameterIndex.TryAdd(p.name, i);
            floatValues[i] = p.defaultFloat;
            intValues[i] = p.defaultInt;
            // A trigger starts unset even if its definition has a true default.
            boolValues[i] = p.type != AnimatorControllerParameterType.Trigger && p.defaultBool;
        }
    }

    /// <summary>
    /// Quiet lookup: it neither binds nor warns, and gives -1 for an unknown name.
    /// </summary>
    int FindParameter(string name) => parameterIndex.TryGetValue(name, out int i) ? i : -1;

    int ParameterIndex(string name, AnimatorControllerParameterType type)
    {
        // Binding first allows parameters to be set before the first evaluation.
        EnsureBound();
        if (parameterIndex.TryGetValue(name, out int i))
        {
            var actual = parameterDefinitions[i].type;
            bool boolLike = type is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger;
            // Bool and trigger are interchangeable because both live in boolValues. Float and int
            // are not: SetFloat on an int parameter warns and changes nothing.
            if (actual == type || (boolLike && actual is AnimatorControllerParameterType.Bool or AnimatorControllerParameterType.Trigger)) return i;
            // The key prefix keeps a wrong type and a missing name as separate warnings for the
            // same parameter.
            WarnOnce("type:" + name, $"{gameObject.name}: parameter '{name}' is a {actual}, not a {type}");
            return -1;
        }
        WarnOnce("param:" + name, $"{gameObject.name}: parameter '{name}' does not exist");
        return -1;
    }

    public void SetFloat(string name, float value)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Float);
        if (i >= 0) floatValues[i] = value;
    }

    public float GetFloat(string name)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Float);
        // An unknown name or wrong type reads as 0, the same as a real zero.
        return i >= 0 ? floatValues[i] : 0f;
    }

    public void SetInteger(string name, int value)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Int);
        if (i >= 0) intValues[i] = value;
    }

    public int GetInteger(string name)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Int);
        return i >= 0 ? intValues[i] : 0;
    }

    public void SetBool(string name, bool value)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Bool);
        // Also reaches triggers, so setting true here arms one just as SetTrigger does.
        if (i >= 0) boolValues[i] = value;
    }

    public bool GetBool(string name)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Bool);
        return i >= 0 && boolValues[i];
    }

    /// <summary>Sets a trigger; it stays set until a transition that tests it is taken, or it is reset.</summary>
    public void SetTrigger(string name)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Trigger);
        // On a bool parameter the value stays true after a transition, since only parameters of
        // trigger type are cleared there.
        if (i >= 0) boolValues[i] = true;
    }

    public void ResetTrigger(string name)
    {
        int i = ParameterIndex(name, AnimatorControllerParameterType.Trigger);
        // Withdraws a trigger that no transition has used yet.
        if (i >= 0) boolValues[i] = false;
    }

    /// <summary>The value of any parameter as a number (bools and triggers as 0 or 1), for dumps.</summary>
    internal object ParameterValue(int i) => parameterDefinitions[i].type switch
    {
        AnimatorControllerParameterType.Float => floatValues[i],
        AnimatorControllerParameterType.Int => intValues[i],
        _ => boolValues[i],
    };

    bool ConditionHolds(AnimatorCondition c, int parameter)
    {
        // A condition on a missing parameter fails in every mode, even IfNot and NotEqual, so its
        // transition cannot be taken.
        if (parameter < 0) return false;
        var type = parameterDefinitions[parameter].type;
        // Greater and Less are strict. For ints, Equals and NotEqual round the threshold first, so
        // 2.6 compares as 3, and halves go to the even number, so 2.5 compares as 2. Floats are
        // compared exactly.
        return c.mode switch
        {
            AnimatorConditionMode.If => boolValues[parameter],
            AnimatorConditionMode.IfNot => !boolValues[parameter],
            AnimatorConditionMode.Greater => type == AnimatorControllerParameterType.Int ? intValues[parameter] > c.threshold : floatValues[parameter] > c.threshold,
            AnimatorConditionMode.Less => type == AnimatorControllerParameterType.Int ? intValues[parameter] < c.threshold : floatValues[parameter] < c.threshold,
            AnimatorConditionMode.Equals => type == AnimatorControllerParameterType.Int ? intValues[parameter] == (int)MathF.Round(c.threshold) : floatValues[parameter] == c.threshold,
            AnimatorConditionMode.NotEqual => type == AnimatorControllerParameterType.Int ? intValues[parameter] != (int)MathF.Round(c.threshold) : floatValues[parameter] != c.threshold,
            _ => false,
        };
    }
}
