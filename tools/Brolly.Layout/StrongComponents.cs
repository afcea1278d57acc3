/*
 * Of starts a depth-first walk at each node not yet numbered, and its local function Visit fills
 * the shared index, low, stack and groups. A node that forms a group alone is dropped, even if it
 * uses itself.
 */
namespace Brolly.Layout;

/// <summary>Tarjan's strongly connected components: the groups of nodes that reach each other round a loop.</summary>
public static class StrongComponents
{
    /// <summary>Every group of two or more nodes that use each other, each sorted, largest group first.</summary>
    public static List<List<string>> Of(IEnumerable<string> nodes, Func<string, IEnumerable<string>> next)
    {
        var index = new Dictionary<string, int>(StringComparer.Ordinal);
        var low = new Dictionary<string, int>(StringComparer.Ordinal);
        var stack = new Stack<string>();
        var onStack = new HashSet<string>(StringComparer.Ordinal);
        var groups = new List<List<string>>();
        int counter = 0;

        void Visit(string v)
        {
            index[v] = low[v] = counter++;
            stack.Push(v);
            onStack.Add(v);
            // A numbered node that has left the stack belongs to a finished group, so it must not
            // lower low[v].
            foreach (var w in next(v))
            {
                if (!index.ContainsKey(w))
                {
                    Visit(w);
                    low[v] = Math.Min(low[v], low[w]);
                }
                else if (onStack.Contains(w)) low[v] = Math.Min(low[v], index[w]);
            }
            // Equality marks v as the first visited of its group, with the rest above it on the
            // stack. For a→b→a, b gets index 1 but low 0 and stays; a then pops both.
            if (low[v] != index[v]) return;
            var group = new List<string>();
            string x;
            do
            {
                x = stack.Pop();
                onStack.Remove(x);
                group.Add(x);
            } while (x != v);
            if (group.Count > 1) groups.Add(group.Order(StringComparer.Ordinal).ToList());
        }

        foreach (var n in nodes) if (!index.ContainsKey(n)) Visit(n);
        return groups.OrderByDescending(g => g.Count).ThenBy(g => g[0], StringComparer.Ordinal).ToList();
    }
}
