using Engine;

namespace Keldra.Core;

/// <summary>
/// The gate every player action asks before it acts. Other systems restrict actions by listing forbidders
/// under an action name or by registering checkers, one of each family per owner.
/// </summary>
public sealed class PermisionsManager : AbstractSingleton<PermisionsManager>
{
    readonly Dictionary<string, List<object?>> permisions = new(StringComparer.Ordinal);
    readonly List<KeyValuePair<object, Func<string, bool>>> actionCheckers = new();
    readonly List<KeyValuePair<object, Func<string, object?, bool>>> actionCheckersWArgs = new();

    /// <summary>Write every refusal to the engine's error log.</summary>
    public bool log;

    public bool IsActionAllowed(string action)
    {
        for (int i = 0; i < actionCheckers.Count; i++)
        {
            var (owner, checker) = actionCheckers[i];
            if (checker(action)) continue;
            if (log) EngineLog.LogError("Forbid " + action + " by " + owner, owner as EngineObject);
            return false;
        }
        return ListAllows(action);
    }

    public bool IsActionAllowed(string action, object? data)
    {
        for (int i = 0; i < actionCheckersWArgs.Count; i++)
        {
            var (owner, checker) = actionCheckersWArgs[i];
            if (checker(action, data)) continue;
            if (log) EngineLog.LogError("Forbid " + action + " " + (IsEmpty(data) ? "null" : data!.ToString()) + " by " + owner, owner as EngineObject);
            return false;
        }
        return ListAllows(action);
    }

    /// <summary>Lists <paramref name="forbidder"/> under <paramref name="action"/>, once.</summary>
    public void AddForbidder(string action, object forbidder)
    {
        if (!permisions.TryGetValue(action, out var list)) permisions[action] = list = new List<object?>();
        if (!list.Contains(forbidder)) list.Add(forbidder);
    }

    /// <summary>Registers the owner's no-data checker, replacing an earlier one of the same owner.</summary>
    public void AddForbidder(object forbidder, Func<string, bool> actionChecker)
    {
        if (IsEmpty(forbidder) || actionChecker is null) return;
        Put(actionCheckers, forbidder, actionChecker);
    }

    /// <summary>Registers the owner's with-data checker, replacing an earlier one of the same owner.</summary>
    public void AddForbidder(object forbidder, Func<string, object?, bool> actionChecker)
    {
        if (IsEmpty(forbidder) || actionChecker is null) return;
        Put(actionCheckersWArgs, forbidder, actionChecker);
    }

    public void RemoveForbidder(string action, object forbidder)
    {
        if (permisions.TryGetValue(action, out var list)) list.RemoveAll(o => Equals(o, forbidder));
    }

    /// <summary>Removes the owner's checkers of both families.</summary>
    public void RemoveForbidder(object forbidder)
    {
        actionCheckers.RemoveAll(p => ReferenceEquals(p.Key, forbidder));
        actionCheckersWArgs.RemoveAll(p => ReferenceEquals(p.Key, forbidder));
    }

    bool ListAllows(string action)
    {
        if (!permisions.TryGetValue(action, out var list)) return true;
        while (list.Count > 0)
        {
            var first = list[0];
            // A forbidder that has gone away no longer forbids anything.
            if (IsEmpty(first)) { list.RemoveAt(0); continue; }
            if (log) EngineLog.LogError("Forbid " + action + " by " + first, first as EngineObject);
            return false;
        }
        return true;
    }

    static void Put<TChecker>(List<KeyValuePair<object, TChecker>> family, object owner, TChecker checker)
    {
        for (int i = 0; i < family.Count; i++)
        {
            if (!ReferenceEquals(family[i].Key, owner)) continue;
            family[i] = new(owner, checker);
            return;
        }
        family.Add(new(owner, checker));
    }

    static bool IsEmpty(object? o) => o is null || o is EngineObject eo && !EngineObject.IsAlive(eo);
}
