/*
 * Keeps a leaderboard ordered in a randomised binary tree and answers both "what place is this
 * account" and "who holds these places". A dictionary from account id to node sits beside the
 * tree, and both hold the same node objects, so a change to one must be matched in the other. Set
 * and Remove reshape the tree through Split, Merge and Delete, which recompute subtree sizes as
 * they unwind; Find and CopyRange turn those sizes into 1-based ranks.
 */
namespace Vexlo.Server.Ranking;

public readonly record struct RankEntry(int Rank, long AccountId, int Score, long ReachedMs, string Name);

/// <summary>
/// Order-statistic treap of one leaderboard round: higher score first, then earlier reach time,
/// then lower account id. Every node knows its subtree size, so the rank of an entry and the entry
/// at a rank both cost O(log n) whatever the rank. Not thread-safe; callers lock.
/// </summary>
public sealed class RankTree
{
    sealed class Node(long accountId, int score, long reachedMs, string name, uint priority)
    {
        /// <summary>
        /// The sort key is read-only because a node's position depends on it; a new score or reach
        /// time needs a new node. Name takes no part in the order, so it can change in place.
        /// </summary>
        public readonly long AccountId = accountId;
        public readonly int Score = score;
        public readonly long ReachedMs = reachedMs;
        public string Name = name;
        public readonly uint Priority = priority;
        public int Size = 1;
        public Node? Left, Right;
    }

    readonly Dictionary<long, Node> _byAccount = [];
    Node? _root;
    uint _seed;

    /// <summary>
    /// Zero is replaced because the shifts and xors in NextPriority would turn a zero state into
    /// zero forever, giving all nodes equal priority and losing the balance.
    /// </summary>
    public RankTree(uint seed = 0x9E3779B9u) => _seed = seed == 0 ? 1u : seed;

    public int Count => _byAccount.Count;

    /// <summary>Places or moves the account's entry.</summary>
    public void Set(long accountId, int score, long reachedMs, string name)
    {
        if (_byAccount.TryGetValue(accountId, out var old))
        {
            if (old.Score == score && old.ReachedMs == reachedMs)
            {
                old.Name = name;
                return;
            }
            // The old node must leave before the new one is placed, or the account would appear
            // twice and inflate the ranks below it.
            _root = Delete(_root, old);
        }
        var node = new Node(accountId, score, reachedMs, name, NextPriority());
        Split(_root, node, out var before, out var after);
        _root = Merge(Merge(before, node), after);
        _byAccount[accountId] = node;
    }

    public bool Remove(long accountId)
    {
        if (!_byAccount.Remove(accountId, out var node))
            return false;
        _root = Delete(_root, node);
        return true;
    }

    public bool Rename(long accountId, string name)
    {
        if (!_byAccount.TryGetValue(accountId, out var node))
            return false;
        node.Name = name;
        return true;
    }

    /// <summary>The account's place and entry, or null when it has none.</summary>
    public RankEntry? Find(long accountId)
    {
        if (!_byAccount.TryGetValue(accountId, out var node))
            return null;
        // Counts the entries known to rank above the current subtree. With 80 at the root, 90 left
        // and 70 right, finding 70 adds 1 + 1 at the root, then returns 2 + 0 + 1 = 3.
        int rank = 0;
        var t = _root;
        while (t is not null)
        {
            if (ReferenceEquals(t, node))
                return Entry(node, rank + Size(t.Left) + 1);
            if (Before(node, t))
                t = t.Left;
            else
            {
                rank += Size(t.Left) + 1;
                t = t.Right;
            }
        }
        throw new InvalidOperationException("rank index lost an entry");
    }

    /// <summary>Appends up to <paramref name="count"/> entries starting at place <paramref name="start"/> (1-based).</summary>
    public void CopyRange(int start, int count, List<RankEntry> into)
    {
        if (start < 1 || count < 1 || start > Count)
            return;
        // Holds nodes still to be emitted, the next in rank on top. Only nodes left by a left turn
        // are pushed, since those passed on a right turn rank before start.
        var stack = new Stack<Node>();
        int k = start;
        var t = _root;
        while (t is not null)
        {
            int left = Size(t.Left);
            if (k <= left)
            {
                stack.Push(t);
                t = t.Left;
            }
            else if (k == left + 1)
            {
                stack.Push(t);
                break;
            }
            else
            {
                // Makes k relative to the right subtree: with k = 3 and one node on the left, two
                // places are skipped and k becomes 1.
                k -= left + 1;
                t = t.Right;
            }
        }
        int rank = start;
        int end = start + count;
        while (stack.Count > 0 && rank < end)
        {
            var n = stack.Pop();
            into.Add(Entry(n, rank++));
            // The successors of n begin at the leftmost node of its right subtree, so that whole
            // left spine goes on top of the stack.
            for (var c = n.Right; c is not null; c = c.Left)
                stack.Push(c);
        }
    }

    static RankEntry Entry(Node n, int rank) => new(rank, n.AccountId, n.Score, n.ReachedMs, n.Name);

    static int Size(Node? n) => n?.Size ?? 0;

    static void Update(Node n) => n.Size = 1 + Size(n.Left) + Size(n.Right);

    /// <summary>True when <paramref name="a"/> ranks above <paramref name="b"/>.</summary>
    static bool Before(Node a, Node b)
    {
        if (a.Score != b.Score)
            return a.Score > b.Score;
        if (a.ReachedMs != b.ReachedMs)
            return a.ReachedMs < b.ReachedMs;
        // Account ids are unique in the tree, so this last tie-break makes the order total and
        // lets searches pick one side without ambiguity.
        return a.AccountId < b.AccountId;
    }

    /// <summary>
    /// Cuts the tree into nodes ranking above key and the rest, reusing the existing nodes.
    /// </summary>
    static void Split(Node? t, Node key, out Node? before, out Node? after)
    {
        if (t is null)
        {
            before = after = null;
            return;
        }
        if (Before(t, key))
        {
            Split(t.Right, key, out var l, out after);
            t.Right = l;
            Update(t);
            before = t;
        }
        else
        {
            Split(t.Left, key, out before, out var r);
            t.Left = r;
            Update(t);
            after = t;
        }
    }

    /// <summary>
    /// Requires all of a to rank above all of b; the higher priority becomes the root, which keeps
    /// the heap order.
    /// </summary>
    static Node? Merge(Node? a, Node? b)
    {
        if (a is null)
            return b;
        if (b is null)
            return a;
        if (a.Priority > b.Priority)
        {
            a.Right = Merge(a.Right, b);
            Update(a);
            return a;
        }
        b.Left = Merge(a, b.Left);
        Update(b);
        return b;
    }

    static Node? Delete(Node? t, Node target)
    {
        if (t is null)
            return null;
        if (ReferenceEquals(t, target))
            return Merge(t.Left, t.Right);
        // Navigates by the target's own key, then matches by reference above.
        if (Before(target, t))
            t.Left = Delete(t.Left, target);
        else
            t.Right = Delete(t.Right, target);
        Update(t);
        return t;
    }

    uint NextPriority()
    {
        uint x = _seed;
        x ^= x << 13;
        x ^= x >> 17;
        x ^= x << 5;
        return _seed = x;
    }
}
