/*
 * Keeps items with their chances in a list and draws one by walking the running sum of chances up
 * to a random point. AddItem refuses chances of zero or less and sorts the list from most to least
 * likely; the other adders go through it, but the constructor that takes pairs does not. TryTake
 * leaves the drawn item in place and TryPop removes it. GetTestDispersion and Test draw repeatedly
 * to show how the results spread.
 */
using System.Text;
using Engine;

namespace Hollin.Utils;

/// <summary>A weighted random picker: each item is drawn with a probability proportional to its chance.</summary>
public class RandomObjectPool<T> where T : notnull
{
    public struct Dispersion
    {
        public float chance;
        /// <summary>
        /// A fraction of the total: chances 3 and 1 give 0.75 and 0.25.
        /// </summary>
        public float percent;
        public int count;
    }

    /// <summary>
    /// An item may have several entries; its chances then add up in a draw.
    /// </summary>
    readonly List<(T item, float chance)> pool = new();

    public RandomObjectPool() { }

    /// <summary>Takes the pairs as they come: no check of the chance, no sorting.</summary>
    public RandomObjectPool(IEnumerable<(T item, float chance)> pairs) => pool.AddRange(pairs);

    public RandomObjectPool(IDictionary<T, float> map) => AddRange(map);

    public int Count => pool.Count;

    public void AddItem((T item, float chance) pair) => AddItem(pair.item, pair.chance);

    public void AddItem(T item, float chance)
    {
        if (chance <= 0f)
        {
            EngineLog.Log(string.Format("<b>Element {0} with chance {1} ignored.</b>\n{2}: chance must be > 0.", item, chance, GetType().Name));
            return;
        }
        pool.Add((item, chance));
        // With the largest chances first the walk tends to stop early; the order does not change
        // the probabilities. The sort is not stable, so entries of equal chance may swap places.
        pool.Sort((a, b) => b.chance.CompareTo(a.chance));
    }

    public void AddRange(IEnumerable<(T item, float chance)> pairs)
    {
        foreach (var p in pairs) AddItem(p.item, p.chance);
    }

    public void AddRange(IEnumerable<T> items, float chance)
    {
        foreach (var i in items) AddItem(i, chance);
    }

    public void AddRange(IDictionary<T, float> map)
    {
        foreach (var kv in map) AddItem(kv.Key, kv.Value);
    }

    public void RemoveItem(T item)
    {
        var eq = EqualityComparer<T>.Default;
        // Only the first match goes, which in a sorted list is the item's entry with the highest
        // chance.
        for (int i = 0; i < pool.Count; i++)
            if (eq.Equals(pool[i].item, item)) { pool.RemoveAt(i); return; }
    }

    /// <summary>Each distinct item is removed once, at its first entry.</summary>
    public void RemoveRange(IEnumerable<T> items)
    {
        var left = new HashSet<T>(items);
        for (int i = 0; i < pool.Count && left.Count > 0; i++)
        {
            // Removal shifts the later entries down by one, so the index steps back or the next
            // entry would be skipped.
            if (left.Remove(pool[i].item)) { pool.RemoveAt(i); i--; }
        }
    }

    public void Clear() => pool.Clear();

    public bool TryTake(out T? element)
    {
        if (TryGetRandomIndex(out int index))
        {
            element = pool[index].item;
            return true;
        }
        element = default;
        return false;
    }

    /// <summary>
    /// Draws without replacement. The total is summed anew at each draw, so after the 3 is popped
    /// from chances 3, 1 and 1, the other two stand at one half each.
    /// </summary>
    public bool TryPop(out T? element)
    {
        if (TryGetRandomIndex(out int index))
        {
            element = pool[index].item;
            pool.RemoveAt(index);
            return true;
        }
        element = default;
        return false;
    }

    bool TryGetRandomIndex(out int index)
    {
        index = -1;
        if (pool.Count == 0) return false;
        float total = 0f;
        foreach (var p in pool) total += p.chance;
        float r = RandomSource.Range(0f, total);
        float sum = 0f;
        for (int i = 0; i < pool.Count; i++)
        {
            sum += pool[i].chance;
            // With chances 5, 3 and 2 the total is 10; a draw of 6 passes the first sum, 5, and
            // stops at the second, 8, giving index 1. The comparison includes equality, so a draw
            // equal to the total still finds the last entry.
            if (r <= sum) { index = i; return true; }
        }
        return false;
    }

    public Dictionary<T, Dispersion> GetTestDispersion(int iterations)
    {
        var result = new Dictionary<T, Dispersion>();
        if (pool.Count == 0) return result;
        float total = 0f;
        foreach (var p in pool) total += p.chance;
        var counters = new Dictionary<T, int>();
        foreach (var (item, chance) in pool)
        {
            result[item] = new Dispersion { chance = chance, percent = chance / total, count = 0 };
            counters[item] = 0;
        }
        // TryTake leaves the pool unchanged, though each draw uses the shared RandomSource.
        for (int i = 0; i < iterations; i++)
            if (TryTake(out var taken)) counters[taken!]++;
        foreach (var (item, count) in counters)
        {
            // Dispersion is a struct, so the indexer gives a copy and the changed count has to be
            // stored back.
            var d = result[item];
            d.count = count;
            result[item] = d;
        }
        return result;
    }

    public virtual string Test(int iterations)
    {
        var dispersion = GetTestDispersion(iterations);
        float sum = 0f;
        foreach (var d in dispersion.Values) sum += d.chance;
        var sb = new StringBuilder();
        sb.AppendFormat("Test:\t{0}\t100%\t{1:###,###,###,###,###,###}", sum, iterations).Append('\n');
        // The # format shows no digit for zero, so an item that was never drawn ends in an empty
        // column.
        foreach (var (item, d) in dispersion)
            sb.AppendFormat("{0}\t{1}\t{2:F2}\t{3:###,###,###,###,###,###}", item, d.chance, d.percent, d.count).Append('\n');
        return sb.ToString();
    }
}
