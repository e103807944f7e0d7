/*
 * Turns a puzzle into a canonical text, which the generator uses to spot repeated levels. Key
 * sorts colours into classes by where their balls lie and what touches them, without looking at
 * the colour numbers. Orders then lists the colour orders those classes allow, Render writes the
 * puzzle under each, and the ordinally smallest text is returned. Sorting the tubes inside Render
 * removes their order, while the classes keep the number of colour orders small.
 */
using System.Text;

namespace TubeSort.Levels;

/// <summary>
/// A key that is equal for two positions exactly when one is the other with the tubes
/// reordered and the colours renamed. Colours are ranked by invariants of where their balls
/// sit; colours the invariants cannot tell apart are tried in every order and the smallest
/// text wins.
/// </summary>
public static class LevelIdentity
{
    /// <summary>
    /// Limits the renderings per puzzle; the smallest text found by then is the key. It equals 8!,
    /// enough for one class of eight colours to be tried in full.
    /// </summary>
    private const int MaxOrders = 40320;

    public static string Key(Puzzle p)
    {
        var colours = Enumerable.Range(0, p.TubeCount).SelectMany(t => p.Balls(t)).Distinct().ToArray();

        // Refine colour classes twice: first by (depth, tube fill) of every ball, then by the
        // classes of each ball's neighbours as well.
        var cls = colours.ToDictionary(c => c, _ => 0);
        // Round 0 uses positions alone, since all classes are still equal; later rounds add the
        // neighbours' classes, so differences spread from ball to ball.
        for (int round = 0; round < 3; round++)
        {
            var sig = new Dictionary<int, string>();
            foreach (int c in colours)
            {
                var parts = new List<string>();
                for (int t = 0; t < p.TubeCount; t++)
                {
                    int n = p.Count(t);
                    for (int k = 0; k < n; k++)
                    {
                        if (p.Ball(t, k) != c)
                            continue;
                        // Encodes the neighbour's class and whether it has this same colour: class
                        // 3 gives 6 for another colour and 7 for the same one. -1 marks the bottom
                        // of the tube, and for above the top.
                        int below = k > 0 ? cls[p.Ball(t, k - 1)] * 2 + (p.Ball(t, k - 1) == c ? 1 : 0) : -1;
                        int above = k < n - 1 ? cls[p.Ball(t, k + 1)] * 2 + (p.Ball(t, k + 1) == c ? 1 : 0) : -1;
                        // Tubes from index TotalTubes on are marked apart, because Render does not
                        // mix them with the others either.
                        string seg = t < p.TotalTubes ? "a" : "b";
                        parts.Add(round == 0 ? $"{seg}{k}.{n}" : $"{seg}{k}.{n}.{below}.{above}");
                    }
                }
                // Sorting makes the signature independent of tube order.
                parts.Sort(StringComparer.Ordinal);
                // The old class leads the signature, so a round can split a class but never merge
                // two.
                sig[c] = cls[c] + ":" + string.Join(",", parts);
            }
            // Classes are numbered by the sorted signature texts, so renaming colours cannot
            // change them.
            var distinct = sig.Values.Distinct().Order(StringComparer.Ordinal).ToList();
            cls = colours.ToDictionary(c => c, c => distinct.IndexOf(sig[c]));
        }

        // Colours are permuted only within their class: classes of 1, 2 and 3 colours give 1 * 2 *
        // 6 = 12 orders.
        var groups = colours.GroupBy(c => cls[c]).OrderBy(g => g.Key).Select(g => g.ToArray()).ToList();
        string? best = null;
        int tried = 0;
        foreach (var order in Orders(groups, 0, new List<int>()))
        {
            var rename = new Dictionary<int, int>();
            for (int i = 0; i < order.Count; i++)
                rename[order[i]] = i + 1;
            string key = Render(p, rename);
            if (best is null || string.CompareOrdinal(key, best) < 0)
                best = key;
            if (++tried >= MaxOrders)
                break;
        }
        return best ?? Render(p, new Dictionary<int, int>());
    }

    private static string Render(Puzzle p, Dictionary<int, int> rename)
    {
        // Renamed colours start at 1, so the first is written as 'b': balls 1, 1, 2 become "bbc".
        string Tube(int t) => string.Concat(p.Balls(t).Select(c => (char)('a' + rename[c])));
        var first = Enumerable.Range(0, p.TotalTubes).Select(Tube).Order(StringComparer.Ordinal);
        var rest = Enumerable.Range(p.TotalTubes, p.TubeCount - p.TotalTubes).Select(Tube).Order(StringComparer.Ordinal);
        var sb = new StringBuilder();
        // With height 4, two filled tubes, TotalTubes 4 and tubes bbcc, ccbb and two empty ones,
        // the text is "4/2:||bbcc|ccbb||"; empty tubes sort first.
        sb.Append(p.TubeHeight).Append('/').Append(p.FilledTubes).Append(':');
        sb.AppendJoin('|', first).Append("||").AppendJoin('|', rest);
        return sb.ToString();
    }

    private static IEnumerable<List<int>> Orders(List<int[]> groups, int g, List<int> prefix)
    {
        if (g == groups.Count)
        {
            yield return prefix;
            yield break;
        }
        foreach (var perm in Permutations(groups[g], 0))
        {
            // A new list per permutation keeps lists already yielded from being changed by later
            // steps.
            var next = new List<int>(prefix);
            next.AddRange(perm);
            foreach (var o in Orders(groups, g + 1, next))
                yield return o;
        }
    }

    private static IEnumerable<int[]> Permutations(int[] items, int k)
    {
        if (k == items.Length)
        {
            // Cloned because the swaps go on rearranging the same array after this result is
            // handed out. The second swap below restores the order before the next choice for
            // position k.
            yield return (int[])items.Clone();
            yield break;
        }
        for (int i = k; i < items.Length; i++)
        {
            (items[k], items[i]) = (items[i], items[k]);
            foreach (var p in Permutations(items, k + 1))
                yield return p;
            (items[k], items[i]) = (items[i], items[k]);
        }
    }
}
