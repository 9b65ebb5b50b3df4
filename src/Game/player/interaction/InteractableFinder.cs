/*
 * Sweeps a sphere along the aim to learn which interactables are in reach, and tells listeners
 * when the best one or the set changes. Sweep fills foundInteractables, normally from FixedUpdate,
 * and Report raises the events from Update, so several physics steps in one frame give at most one
 * round of events. The flag listChanegd carries a change of the set from one to the other. Sweep
 * collects into foundInteractablesTemp and swaps the two lists only when their contents differ.
 */
using System.Numerics;
using Engine;

namespace Keldra.Interactions;

/// <summary>
/// Keeps the interactables along the aim, best first: a thin sphere sweep each physics step (each frame while
/// time is frozen), walked from the nearest hit until the first solid object.
/// </summary>
public class InteractableFinder : Behaviour
{
    const int MaxHits = 100;
    const float SweepRadius = 0.1f;

    public Transform? director;
    public Transform? root;
    public float maxDist = 5f;
    public LayerMask raycastLayer = Physics.DefaultRaycastLayers;
    public LayerMask triggersLayer;
    public LayerMask nonInteractableLayer;

    IInteractable? _currentInteractable;
    public IInteractable? currentInteractable => _currentInteractable;

    readonly RaycastHit[] hits = new RaycastHit[MaxHits];
    readonly List<HitInfo> listHitInfos = new(MaxHits);
    List<IInteractable> foundInteractables = new();
    List<IInteractable> foundInteractablesTemp = new();
    bool listChanegd;

    public EngineEvent<IInteractable> onInteractableFound = new();
    public EngineEvent<IInteractable> onInteractableLost = new();
    public EngineEvent<IInteractable[]> onInteractablesChanged = new();

    // For inspection only.
    public readonly List<Transform> info = new(), info2 = new(), info3 = new();

    public bool multipleInteractables;
    public bool log;
    public Ray ray;
    public bool disable;

    readonly List<IInteractable> componentScratch = new();
    readonly List<NestedInteractable> nestedScratch = new();

    static readonly Comparison<HitInfo> ByDistance = (a, b) => a.distance.CompareTo(b.distance);
    static readonly Comparison<IInteractable> ByPriority = (a, b) => b.priority.CompareTo(a.priority);
    /// <summary>
    /// An interface reference to a destroyed engine object is not a null reference, hence the extra
    /// IsAlive test.
    /// </summary>
    static readonly Predicate<IInteractable> IsNone = i => i is null || (i is EngineObject o && !EngineObject.IsAlive(o));

    /// <summary>One hit of the sweep.</summary>
    public readonly struct HitInfo
    {
        public readonly Transform transform;
        public readonly float distance;
        public readonly Vector3 point;
        public readonly Collider collider;
        public readonly GameObject gameObject;

        public HitInfo(RaycastHit hit)
        {
            collider = hit.collider;
            transform = collider.transform;
            distance = hit.distance;
            point = hit.point;
            gameObject = collider.gameObject;
        }
    }

    public IInteractable[] GetAllFound() => foundInteractables.ToArray();

    /// <summary>
    /// Looks through the whole hit list of the last sweep, including hits that the walk skipped or
    /// that lie behind the first solid object.
    /// </summary>
    public bool IsFocusedOn(Transform? target)
    {
        if (target == null) return false;
        foreach (var h in listHitInfos)
            if (ReferenceEquals(h.transform, target)) return true;
        return false;
    }

    protected override void FixedUpdate() => Sweep();

    protected override void Update()
    {
        // No physics steps run at time scale 0; the result still follows the aim.
        if (Time.timeScale == 0f) Sweep();
        Report();
    }

    /// <summary>
    /// A switch of target is reported as lost, then found. _currentInteractable is written after
    /// those events, so their listeners still read the previous one, while listeners of
    /// onInteractablesChanged read the new one.
    /// </summary>
    void Report()
    {
        IInteractable? first = foundInteractables.Count > 0 ? foundInteractables[0] : null;
        if (first != null && _currentInteractable == null) onInteractableFound.Invoke(first);
        else if (first == null && _currentInteractable != null) onInteractableLost.Invoke(_currentInteractable);
        else if (first != null && !ReferenceEquals(first, _currentInteractable))
        {
            onInteractableLost.Invoke(_currentInteractable!);
            onInteractableFound.Invoke(first);
        }
        _currentInteractable = first;
        if (listChanegd)
        {
            listChanegd = false;
            onInteractablesChanged.Invoke(foundInteractables.ToArray());
        }
    }

    void Sweep()
    {
        if (log) EngineLog.Log("Disabled " + disable, this);
        // Emptying the list is enough to end the focus: the next Report finds no first entry and
        // raises the lost event.
        if (disable)
        {
            if (foundInteractables.Count > 0)
            {
                foundInteractables.Clear();
                listChanegd = true;
            }
            return;
        }

        var origin = director != null ? director.position : transform.position;
        var forward = director != null ? director.forward : transform.forward;
        // Normalizing a zero vector would divide by zero and give NaN components.
        var direction = forward.LengthSquared() > 0f ? Vector3.Normalize(forward) : Vector3.Zero;
        ray = new Ray(origin, direction);

        int count = Physics.SphereCastNonAlloc(origin, SweepRadius, direction, hits, maxDist, raycastLayer);
        if (log) EngineLog.Log("Found " + count + " hits", this);

        foundInteractablesTemp.Clear();
        listHitInfos.Clear();
        info.Clear();
        info2.Clear();
        info3.Clear();
        // The buffer is reused between sweeps, so only its first count entries belong to this one;
        // it has room for 100 hits.
        for (int i = 0; i < count; i++) listHitInfos.Add(new HitInfo(hits[i]));
        listHitInfos.Sort(ByDistance);

        foreach (var hit in listHitInfos)
        {
            if (log) MyDebug.Log("Check " + hit.gameObject.name, this);
            // Colliders under root are passed over before the solid test below; otherwise one of
            // them would end the walk at once.
            if (IsOwn(hit.transform)) continue;
            bool isTrigger = hit.collider.isTrigger;
            // A trigger outside triggersLayer neither offers interactables nor ends the walk.
            if (isTrigger && !OnLayer(triggersLayer, hit.gameObject.layer)) continue;

            int before = foundInteractablesTemp.Count;
            hit.gameObject.GetComponents(componentScratch);
            foundInteractablesTemp.AddRange(componentScratch);
            // This mask holds back only the nested interactables; those on the hit object itself
            // have already been added.
            if (!OnLayer(nonInteractableLayer, hit.gameObject.layer)) AddNested(hit);
            if (log) LogFound(before);

            // With multipleInteractables, an accepted trigger at 1 m, a solid door at 2 m and an
            // item at 3 m give what the first two carry. Without it the walk already ends at the
            // trigger, if that carries an interactable. The door's own interactables count because
            // the break comes after they are added.
            if ((!multipleInteractables && foundInteractablesTemp.Count > 0) || !isTrigger) break;
        }

        foreach (var i in foundInteractablesTemp)
            if (i is Component c && EngineObject.IsAlive(c)) info2.Add(c.transform);
        foreach (var i in foundInteractables)
            if (i is Component c && EngineObject.IsAlive(c)) info3.Add(c.transform);

        foundInteractables.RemoveAll(IsNone);
        if (!SameSet(foundInteractables, foundInteractablesTemp))
        {
            (foundInteractables, foundInteractablesTemp) = (foundInteractablesTemp, foundInteractables);
            listChanegd = true;
        }
        // Sorted on each full sweep, since a priority may change while the set stays the same.
        // Distance plays no part here, and List.Sort does not promise to keep the order of equal
        // priorities.
        foundInteractables.Sort(ByPriority);
        // Setting log prints one completed sweep, then logging turns itself off.
        log = false;
    }

    void AddNested(in HitInfo hit)
    {
        hit.gameObject.GetComponentsInChildren(true, nestedScratch);
        foreach (var nested in nestedScratch)
        {
            // Only a nested interactable whose parent is the hit object itself counts; one deeper
            // down that belongs to another parent is left out.
            if (nested.parent == null || !ReferenceEquals(nested.parent.transform, hit.transform)) continue;
            nested.gameObject.GetComponents(componentScratch);
            foundInteractablesTemp.AddRange(componentScratch);
        }
    }

    void LogFound(int from)
    {
        EngineLog.Log("Found " + (foundInteractablesTemp.Count - from) + " interactables", this);
        for (int i = from; i < foundInteractablesTemp.Count; i++) EngineLog.Log(i + " " + foundInteractablesTemp[i], this);
    }

    /// <summary>
    /// Climbs from the collider to the top of its hierarchy; without a root nothing counts as own.
    /// </summary>
    bool IsOwn(Transform t)
    {
        if (root == null) return false;
        for (var p = t; p != null; p = p.parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    /// <summary>
    /// Layer 3 gives 1 &lt;&lt; 3 = 8, which a mask of 12 (layers 2 and 3) contains.
    /// </summary>
    static bool OnLayer(LayerMask mask, int layer) => (mask.value & (1 << layer)) != 0;

    /// <summary>
    /// Order is ignored. Both directions are checked because a list may hold an object twice: (x,
    /// x) and (x, y) have equal counts and the first lies wholly within the second, yet y is
    /// missing from the first.
    /// </summary>
    static bool SameSet(List<IInteractable> a, List<IInteractable> b)
    {
        if (a.Count != b.Count) return false;
        foreach (var x in a)
            if (!ContainsRef(b, x)) return false;
        foreach (var x in b)
            if (!ContainsRef(a, x)) return false;
        return true;
    }

    static bool ContainsRef(List<IInteractable> list, IInteractable item)
    {
        foreach (var x in list)
            if (ReferenceEquals(x, item)) return true;
        return false;
    }
}
