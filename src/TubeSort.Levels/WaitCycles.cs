using System.Numerics;

namespace TubeSort.Levels;

/// <summary>
/// Moves the run bound misses: tubes that wait on each other. The run bound counts one move for every
/// ball outside the longest bottom run of its colour, as if each went straight to that run's tube (its
/// colour's home) and the homes stayed. A ball above a home's run can move only after the balls above
/// it, and can go straight home only once its home holds no other colour. So if home A holds a ball of
/// colour b and home B a ball of colour a (or A a ball of its own colour above another), the balls
/// above those runs wait on each other in a circle, and one of them must make a second move. Circles
/// through different homes need different balls to move twice. A solution that ends a colour elsewhere
/// than at its home moves that home's run as well, at least one more move than counted when the home's
/// run is the one longest run of the colour, so only such homes are used: a solution is then either
/// short of one counted move per circle it breaks that way, or makes the second moves.
/// The bound adds the number of circles found, taken shortest first, no two sharing a home: any set of
/// such circles gives a lower bound, so finding the largest is not needed.
/// </summary>
internal static class WaitCycles
{
    /// <summary>
    /// Circles found among the homes in <paramref name="nodes"/> (bit per colour), where
    /// <paramref name="wants"/>[c] has a bit for every colour above the run in colour c's home.
    /// </summary>
    [System.Runtime.CompilerServices.MethodImpl(System.Runtime.CompilerServices.MethodImplOptions.AggressiveOptimization)]
    public static int Count(int nodes, Span<int> wants)
    {
        int found = 0, used = 0;
        for (int m = nodes; m != 0; m &= m - 1)
        {
            int c = BitOperations.TrailingZeroCount(m);
            wants[c] &= nodes;
            if ((wants[c] & (1 << c)) != 0)
            {
                found++;
                used |= 1 << c;
            }
        }
        int free = nodes & ~used;
        Span<int> layers = stackalloc int[16];
        while (true)
        {
            // homes with no way out or no way in among the free ones are on no circle
            while (true)
            {
                int into = 0, keep = 0;
                for (int m = free; m != 0; m &= m - 1)
                {
                    int c = BitOperations.TrailingZeroCount(m);
                    int w = wants[c] & free;
                    into |= w;
                    if (w != 0)
                        keep |= 1 << c;
                }
                keep &= into;
                if (keep == free)
                    break;
                free = keep;
            }
            if (free == 0)
                return found;

            // the shortest circle (breadth-first from each home in turn)
            int bestLength = int.MaxValue, bestCircle = 0;
            for (int m = free; m != 0 && bestLength > 2; m &= m - 1)
            {
                int s = BitOperations.TrailingZeroCount(m);
                layers[0] = 1 << s;
                int seen = 1 << s;
                for (int k = 0; k + 1 < bestLength; k++)
                {
                    int next = 0;
                    for (int v = layers[k]; v != 0; v &= v - 1)
                        next |= wants[BitOperations.TrailingZeroCount(v)];
                    next &= free;
                    if ((next & (1 << s)) != 0)
                    {
                        // back from s through the layers: a home of each layer that wants the one after it
                        int circle = 1 << s, at = s;
                        for (int j = k; j >= 1; j--)
                        {
                            for (int v = layers[j]; v != 0; v &= v - 1)
                            {
                                int u = BitOperations.TrailingZeroCount(v);
                                if ((wants[u] & (1 << at)) != 0)
                                {
                                    at = u;
                                    break;
                                }
                            }
                            circle |= 1 << at;
                        }
                        bestLength = k + 1;
                        bestCircle = circle;
                        break;
                    }
                    next &= ~seen;
                    if (next == 0)
                        break;
                    seen |= next;
                    layers[k + 1] = next;
                }
            }
            found++;
            free &= ~bestCircle;
        }
    }

    /// <summary>The circles of a whole position (content numbers of its tubes).</summary>
    public static int Count(TubeContents t, ReadOnlySpan<ushort> ids)
    {
        Span<int> best = stackalloc int[16], at = stackalloc int[16], wants = stackalloc int[16];
        int tie = 0;
        for (int i = 0; i < ids.Length; i++)
        {
            int r = t.Info[ids[i]].Run, c = t.Info[ids[i]].Bottom;
            if (r == 0)
                continue;
            if (r > best[c])
            {
                best[c] = r;
                at[c] = i;
                tie &= ~(1 << c);
            }
            else if (r == best[c])
                tie |= 1 << c;
        }
        int nodes = 0;
        for (int c = 1; c < 16; c++)
        {
            if (best[c] == 0 || (tie & (1 << c)) != 0)
                continue;
            wants[c] = t.Info[ids[at[c]]].Dirt;
            if (wants[c] != 0)
                nodes |= 1 << c;
        }
        return nodes == 0 ? 0 : Count(nodes, wants);
    }
}
