namespace Engine;

/// <summary>
/// Behaviours that get one hook, ordered by execution order then by the moment they were enabled.
/// Additions during a pass wait for the next pass; removals are lazy (an entry stays valid only while
/// the behaviour's enable generation matches), so iteration never shifts under a running hook.
/// </summary>
internal sealed class HookList
{
    internal struct Entry
    {
        public Behaviour Behaviour;
        public int Generation;
        public int Order;
        public long Seq;
    }

    readonly List<Entry> entries = new();
    readonly List<Entry> pending = new();
    int stale;

    public int Count => entries.Count + pending.Count;

    public void Add(Behaviour b, long seq) => pending.Add(new Entry { Behaviour = b, Generation = b.enableGeneration, Order = b.executionOrder, Seq = seq });

    public void MarkStale() => stale++;

    public void Clear() { entries.Clear(); pending.Clear(); stale = 0; }

    /// <summary>Merges pending entries and drops dead ones; call before iterating.</summary>
    public List<Entry> Prepare()
    {
        if (stale > 0)
        {
            entries.RemoveAll(e => !IsLive(e));
            stale = 0;
        }
        if (pending.Count > 0)
        {
            foreach (var p in pending)
            {
                if (!IsLive(p)) continue;
                int i = entries.Count;
                // Appending is the common case: same order, newest sequence.
                if (i > 0 && Compare(entries[i - 1], p) > 0)
                {
                    int lo = 0, hi = entries.Count;
                    while (lo < hi)
                    {
                        int mid = (lo + hi) >> 1;
                        if (Compare(entries[mid], p) <= 0) lo = mid + 1; else hi = mid;
                    }
                    i = lo;
                }
                entries.Insert(i, p);
            }
            pending.Clear();
        }
        return entries;
    }

    static int Compare(in Entry a, in Entry b) => a.Order != b.Order ? a.Order.CompareTo(b.Order) : a.Seq.CompareTo(b.Seq);

    public static bool IsLive(in Entry e) => e.Behaviour.enableGeneration == e.Generation && e.Behaviour.enabledCalled && !e.Behaviour.isDestroyed;
}
