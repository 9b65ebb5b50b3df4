/*
 * Decides which ability acts on which object and which button triggers it. Start collects the
 * abilities and subscribes to the finder, whose event refills interactables, and to the input
 * manager's press event. Each Update then runs in a fixed order: Pair matches abilities to
 * targets, the pairs are sorted, ReportFoundAndLost tells abilities about gained and lost targets,
 * MakeEntries publishes pairsInfo, and ReportChange raises onListChanged. Presses and the query
 * methods work on pairsInfo as the last Update left it, and its order decides who comes first.
 */
using Engine;
using CrossPlatformInput;

namespace Keldra.Interactions;

/// <summary>
/// Pairs the player's abilities with the interactables in reach every frame, binds the usable pairs to the
/// buttons the abilities accept, and hands a press to the first bound ability that takes it.
/// </summary>
public class InteractionCommunicator : Behaviour
{
    public InteractableFinder? finder;

    /// <summary>One published entry: a pair, whether it is usable now, and the button it is bound to.</summary>
    public sealed record PairInfo(IInteractAbility Ability, IInteractable? Interactable, bool CanUse, string NotUseReason, string? ButtonName);

    readonly List<IInteractAbility> abilities = new();
    readonly List<IInteractable> interactables = new();
    readonly List<(IInteractAbility ability, IInteractable? interactable)> interactablePairs = new();
    List<PairInfo> pairsInfo = new();
    /// <summary>
    /// Last frame's entries. MakeEntries swaps the two lists, so neither is allocated anew, and
    /// both Entry and ReportChange compare against this one.
    /// </summary>
    List<PairInfo> prevPairsInfo = new();
    readonly List<IInteractAbility> toDelete = new();
    /// <summary>
    /// The target each ability was last told about, keyed by identity; null marks an ability paired
    /// without a target.
    /// </summary>
    readonly Dictionary<IInteractAbility, IInteractable?> prevPairs = new(ReferenceEqualityComparer.Instance);

    /// <summary>Called with no interactable; answers whether the ability may be offered.</summary>
    public Func<IInteractAbility, IInteractable?, bool>? abilitiesFilter;

    public EngineEvent onListChanged = new();
    /// <summary>
    /// Forces the next ReportChange to raise the event, even if the entries come out the same.
    /// </summary>
    bool callListChanged;
    public bool log;

    readonly Action<IInteractable[]> onInteractablesChanged;
    readonly Action<string> onButtonDown;
    static readonly Action DoNothing = () => { };
    static readonly Comparison<(IInteractAbility ability, IInteractable? interactable)> PairOrder = ComparePairs;

    public InteractionCommunicator()
    {
        onInteractablesChanged = OnInteractablesChanged;
        onButtonDown = OnButtonDown;
    }

    /// <summary>The abilities collected at start, highest priority first.</summary>
    public IReadOnlyList<IInteractAbility> Abilities => abilities;

    /// <summary>This frame's published entries.</summary>
    public IReadOnlyList<PairInfo> PairsInfo => pairsInfo;

    protected override void Start()
    {
        var found = GetComponentsInChildren<IInteractAbility>(false);
        // OrderByDescending is stable, so abilities of equal priority keep the order in which they
        // were found. The list is built only here, so an ability added later takes no part.
        var sorted = found.OrderByDescending(a => a.priority);
        abilities.AddRange(sorted);
        finder?.onInteractablesChanged.AddListener(onInteractablesChanged);
        InputManager.OnButtonDown += onButtonDown;
    }

    protected override void OnDestroy()
    {
        finder?.onInteractablesChanged.RemoveListener(onInteractablesChanged);
        // The event is static and would otherwise keep this object reachable and called after its
        // destruction.
        InputManager.OnButtonDown -= onButtonDown;
    }

    public void OnInteractablesChanged(IInteractable[] list)
    {
        // Copies the list; pairing waits for the next Update, so abilities hear of the change
        // there and not during the finder's event.
        interactables.Clear();
        interactables.AddRange(list);
        callListChanged = true;
    }

    protected override void Update()
    {
        Pair();
        interactablePairs.Sort(PairOrder);
        ReportFoundAndLost();
        MakeEntries();
        ReportChange();
    }

    /// <summary>
    /// Gives each ability at most one pair. An ability that ends up without one, through the filter
    /// or for want of a match, is reported as lost later in the frame if it was paired before.
    /// </summary>
    void Pair()
    {
        interactablePairs.Clear();
        foreach (var ability in abilities)
        {
            var t = ability.InterfaceType();
            if (log) EngineLog.Log("Check ability " + ability + " | " + t, this);
            // An ability that names no type needs no target and is paired with null, so it can be
            // offered with nothing in reach.
            if (t == null)
            {
                if (abilitiesFilter != null && !abilitiesFilter(ability, null)) continue;
                interactablePairs.Add((ability, null));
                continue;
            }
            foreach (var i in interactables)
            {
                bool match = Matches(i.Interface, t);
                bool filtered = abilitiesFilter == null || abilitiesFilter(ability, null);
                if (log)
                {
                    EngineLog.Log("Check " + i + " " + t + " " + i.Interface.InterfaceType() + " " + i.Interface.GetType() + " -> " + match, this);
                    EngineLog.Log("Filters " + (abilitiesFilter == null ? "true" : filtered.ToString()), this);
                    EngineLog.Log("Can use " + ability.CanUse(i, out _), this);
                }
                if (!match || !filtered) continue;
                if (log) EngineLog.Log("Add pair " + ability + " " + i, this);
                interactablePairs.Add((ability, i.Interface));
                // The finder delivers its list highest priority first, so the first match is the
                // best one. If a door and a lamp both match, only the door, being earlier, is
                // paired with this ability.
                break;
            }
        }
        if (log) MyDebug.LogError("Pairs: " + interactablePairs.Count);
    }

    /// <summary>The type the interactable offers, or else its class, is the type or derives from it.</summary>
    static bool Matches(IInteractable? target, Type type)
    {
        if (target == null) return false;
        // The offered type wins over the class: an object of a derived class that offers
        // Interactable matches an ability asking for Interactable, but not one asking for the
        // derived class.
        var offered = target.InterfaceType() ?? target.GetType();
        return type.IsAssignableFrom(offered);
    }

    static int ComparePairs((IInteractAbility ability, IInteractable? interactable) a, (IInteractAbility ability, IInteractable? interactable) b)
    {
        // The operands are swapped to sort downwards: for priorities 5 (a) and 2 (b),
        // 2.CompareTo(5) is negative and a comes first. On a tie a pair with a target precedes one
        // without, then the target's priority decides.
        int byAbility = b.ability.priority.CompareTo(a.ability.priority);
        if (byAbility != 0) return byAbility;
        if (a.interactable != null && b.interactable == null) return -1;
        if (a.interactable == null && b.interactable != null) return 1;
        if (a.interactable != null && b.interactable != null) return b.interactable.priority.CompareTo(a.interactable.priority);
        return 0;
    }

    void ReportFoundAndLost()
    {
        toDelete.Clear();
        // Starts with the abilities paired last frame; the loop strikes off those still paired,
        // and what remains has lost its pairing. A separate copy is needed because prevPairs is
        // modified along the way.
        toDelete.AddRange(prevPairs.Keys);
        if (log)
        {
            MyDebug.LogError("---------- Lost Found ----------");
            MyDebug.LogError("---> interactable pairs");
            foreach (var (a, i) in interactablePairs) MyDebug.LogError(a + " -> " + i);
            MyDebug.LogError("---> prev pairs");
            foreach (var kv in prevPairs) MyDebug.LogError(kv.Key + " -> " + kv.Value);
        }
        foreach (var (a, i) in interactablePairs)
        {
            toDelete.Remove(a);
            var now = i?.Interface;
            if (prevPairs.TryGetValue(a, out var stored))
            {
                var old = stored?.Interface;
                if (ReferenceEquals(old, now)) continue;
                if (log) MyDebug.LogError("LF " + a + " " + old + " -> " + now);
                // Lost must come before found: InteractAbility.OnInterfaceLost clears the current
                // target whichever one is passed, so the reverse order would wipe the new pairing.
                if (old != null) a.OnInterfaceLost(old);
                if (now != null) a.OnInterfaceFound(now);
                prevPairs[a] = now;
            }
            else
            {
                // An ability without a target is only recorded, with no found call; the record
                // keeps it from being treated as new in each frame.
                if (now != null) a.OnInterfaceFound(now);
                prevPairs[a] = now;
            }
        }
        foreach (var a in toDelete)
        {
            // The argument is null for an ability that was paired without a target, so an override
            // has to accept that.
            a.OnInterfaceLost(prevPairs[a]);
            prevPairs.Remove(a);
        }
    }

    void MakeEntries()
    {
        (pairsInfo, prevPairsInfo) = (prevPairsInfo, pairsInfo);
        pairsInfo.Clear();
        foreach (var (a, i) in interactablePairs)
        {
            // A hidden target or inactive ability gets no entry but stays paired, so this causes
            // no lost call and the entry returns once both conditions hold again.
            if ((i != null && !i.Visible) || !a.Active)
            {
                if (log) MyDebug.LogError("Skip " + a + " " + i + " | " + a.Active + " " + i?.Visible);
                continue;
            }
            if (a.CanUse(i, out var reason))
            {
                // One entry per accepted button: a usable ability with two keys gives two entries,
                // and one with no keys gives none.
                foreach (var key in a.posibleInputKeys)
                {
                    if (log) MyDebug.LogError("Add pair " + a + " | " + i + " " + key);
                    pairsInfo.Add(Entry(a, i, true, reason, key));
                }
                if (log && a.posibleInputKeys.Length == 0) MyDebug.LogError("Add pair no key" + a + " | " + i);
            }
            else
            {
                // An unusable pair is published once, without a button, so that listeners can show
                // the reason while no press can reach it.
                pairsInfo.Add(Entry(a, i, false, reason, null));
            }
        }
        if (log)
            foreach (var e in pairsInfo) MyDebug.LogError("Check " + e.Ability + e.Interactable + " " + e.ButtonName + " " + e.CanUse);
    }

    // The last frame's entry in the same place is handed out again when it says the same, so a steady frame makes no garbage.
    PairInfo Entry(IInteractAbility a, IInteractable? i, bool canUse, string reason, string? key)
    {
        // Count is read before the caller adds, so k is the place the new entry will take. Handing
        // out the same object twice works because a PairInfo's properties cannot be set after
        // construction.
        int k = pairsInfo.Count;
        if (k < prevPairsInfo.Count)
        {
            var e = prevPairsInfo[k];
            if (ReferenceEquals(e.Ability, a) && ReferenceEquals(e.Interactable, i) && e.CanUse == canUse && e.NotUseReason == reason && e.ButtonName == key)
                return e;
        }
        return new PairInfo(a, i, canUse, reason, key);
    }

    void ReportChange()
    {
        // Only the number of entries and their ability and target are compared. A one-key ability
        // that becomes unusable keeps one entry with the same pair and raises nothing; with two
        // keys the count drops from 2 to 1 and the event is raised.
        bool changed = pairsInfo.Count != prevPairsInfo.Count || callListChanged;
        for (int k = 0; !changed && k < pairsInfo.Count; k++)
            changed = !ReferenceEquals(pairsInfo[k].Ability, prevPairsInfo[k].Ability)
                || !ReferenceEquals(pairsInfo[k].Interactable, prevPairsInfo[k].Interactable);
        if (!changed) return;
        // Cleared before the event, so a list that arrives while listeners run still forces a
        // report in the next frame.
        callListChanged = false;
        onListChanged.Invoke();
    }

    /// <summary>
    /// Runs inside InputManager.SetButtonDown, before that call returns. Entries are tried in
    /// priority order, and an ability that answers false passes the press on to the next entry
    /// bound to the same button.
    /// </summary>
    public void OnButtonDown(string keyName)
    {
        foreach (var e in pairsInfo)
        {
            if (log) MyDebug.Log("Check " + e.Ability + e.Interactable + " " + e.ButtonName + " " + e.CanUse);
            if (!e.CanUse || string.IsNullOrEmpty(e.ButtonName) || e.ButtonName != keyName) continue;
            if (e.Ability.InteractWith(e.Interactable?.Interface, DoNothing)) return;
        }
    }

    /// <summary>
    /// As the entries follow the sorted pairs, the first hit belongs to the ability with the
    /// highest priority. An empty key finds nothing.
    /// </summary>
    PairInfo? FirstBound(string key)
    {
        foreach (var e in pairsInfo)
            if (e.CanUse && !string.IsNullOrEmpty(e.ButtonName) && e.ButtonName == key) return e;
        return null;
    }

    public IInteractAbility? GetFirstAbility(string key) => FirstBound(key)?.Ability;

    public IInteractable? GetFirstInterface(string key) => FirstBound(key)?.Interactable;

    /// <summary>
    /// Null can mean that the ability has no matching entry or that it is paired without a target;
    /// the caller cannot tell these apart from the result alone.
    /// </summary>
    public IInteractable? GetFirstInterface(IInteractAbility ability, bool checkCanUse)
    {
        foreach (var e in pairsInfo)
            if (ReferenceEquals(e.Ability, ability) && (!checkCanUse || e.CanUse)) return e.Interactable;
        return null;
    }

    /// <summary>
    /// True does not promise a result: an entry without a target qualifies if its ability requires
    /// none, and then result is null while ability is set.
    /// </summary>
    public bool HaveInterface<T>(out T? result, out IInteractAbility? ability, string buttonID) where T : class
    {
        result = null;
        ability = null;
        if (log) MyDebug.LogError("Pairs " + pairsInfo.Count + " " + buttonID);
        for (int k = 0; k < pairsInfo.Count; k++)
        {
            var e = pairsInfo[k];
            // An empty buttonID accepts each entry, unusable ones included. A given one accepts
            // only usable entries, since the others carry no button name.
            bool buttonMatches = string.IsNullOrEmpty(buttonID) || (!string.IsNullOrEmpty(e.ButtonName) && e.ButtonName == buttonID);
            // Tests the target's class against T, whereas HavePair goes by the type the target
            // offers.
            bool qualifies = e.Interactable != null ? e.Interactable is T : !e.Ability.RequireInterface;
            if (log)
            {
                MyDebug.LogError("Check " + k + " " + e.Ability + " " + e.ButtonName + " " + string.IsNullOrEmpty(e.ButtonName));
                MyDebug.LogError("Interactable " + e.Interactable);
                MyDebug.LogError("Is assignable " + qualifies + " " + (e.Interactable is T));
            }
            if (!buttonMatches || !qualifies) continue;
            result = e.Interactable as T;
            ability = e.Ability;
            if (log) MyDebug.LogError("Return " + result + " | " + ability);
            return true;
        }
        if (log) MyDebug.LogError("Return false");
        return false;
    }

    public bool HavePair(Type type, string buttonName, bool ignoreVisible, bool checkCanUse)
    {
        foreach (var e in pairsInfo)
        {
            if (e.Interactable == null) continue;
            if (!Matches(e.Interactable.Interface, type)) continue;
            // Compared exactly, so an empty name is no wildcard here as it is in HaveInterface.
            if (e.ButtonName != buttonName) continue;
            // Targets were visible when the entries were made, but may have been hidden or
            // destroyed since, so this asks again.
            if (!ignoreVisible && e.Interactable.Interface != null && !e.Interactable.Interface.Visible) continue;
            if (checkCanUse && !e.CanUse) continue;
            return true;
        }
        return false;
    }

    public List<(IInteractable? interactable, IInteractAbility ability)> GetAllInterfaces()
    {
        // A new list on each call, with one item per entry, so a pair bound to two buttons appears
        // twice.
        var list = new List<(IInteractable?, IInteractAbility)>(pairsInfo.Count);
        foreach (var e in pairsInfo) list.Add((e.Interactable, e.Ability));
        return list;
    }
}
