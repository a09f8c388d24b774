using System.Numerics;

namespace Vexlo.Stages;

/// <summary>
/// Finds pours that win a board. Best-first search over positions with duplicate detection on a
/// canonical form: tubes of one capacity are interchangeable, so each capacity class is kept sorted
/// and two positions that differ only in tube order are stored once.
/// </summary>
/// <remarks>
/// A tube is packed into a uint, one nibble per layer from the bottom (colour codes 1 to 15, 0 for
/// no layer); a position is those nibbles packed into a few ulongs. An instance reuses its buffers
/// between searches and is not thread-safe: use one per thread.
/// </remarks>
public sealed partial class PourSolver
{
    const int NoParent = -1;

    // Set up per search.
    int mTubes;
    int mWords;
    int mFloor;
    int mColours;
    int mGoalTubes;
    bool mSingleNeed;
    uint mColourMask;
    readonly int[] mCaps = new int[Board.MAX_TUBES];
    readonly int[] mClassStart = new int[Board.MAX_TUBES];
    readonly int[] mClassEnd = new int[Board.MAX_TUBES];
    readonly int[] mWordOf = new int[Board.MAX_TUBES];
    readonly int[] mShiftOf = new int[Board.MAX_TUBES];
    readonly uint[] mFull = new uint[16];
    readonly byte[] mNeed = new byte[16];
    uint mTubeMask;

    // Stored positions.
    ulong[] mArena = new ulong[1 << 14];
    int[] mParent = new int[1 << 12];
    ushort[] mMove = new ushort[1 << 12];
    ushort[] mG = new ushort[1 << 12];
    byte[] mH = new byte[1 << 12];
    bool[] mClosed = new bool[1 << 12];
    uint[] mHash = new uint[1 << 12];
    int mCount;

    // Open addressing: hash bits and state index + 1, 0 for a free slot.
    ulong[] mTable = new ulong[1 << 13];

    // Min-heap of (f, h, newest first, index) keys.
    ulong[] mHeap = new ulong[1 << 12];
    int mHeapCount;

    public static SolveResult SolveBoard(Board board, SolverOptions? options = null) =>
        new PourSolver().Solve(board, options);

    public SolveResult Solve(Board board, SolverOptions? options = null)
    {
        ArgumentNullException.ThrowIfNull(board);
        options ??= SolverOptions.Fast;
        if (board.IsSolved)
            return new SolveResult { Status = SolveStatus.Solved };

        var letters = board.Colours().ToArray();
        mTubes = board.Tubes.Count;
        mFloor = board.LayersPerColour;
        mColours = letters.Length;
        var rootActual = new uint[mTubes];
        var actualCaps = new int[mTubes];
        Span<int> layerCount = stackalloc int[16];
        for (int t = 0; t < mTubes; t++)
        {
            var tube = board.Tubes[t];
            actualCaps[t] = tube.Capacity;
            uint code = 0;
            for (int i = 0; i < tube.Count; i++)
            {
                int c = Array.IndexOf(letters, tube.Layers[i]) + 1;
                layerCount[c]++;
                code |= (uint)c << (4 * i);
            }
            rootActual[t] = code;
        }

        // Every colour must fill whole tubes, else no position wins.
        mGoalTubes = 0;
        mSingleNeed = true;
        mColourMask = 0;
        for (int c = 1; c <= mColours; c++)
        {
            if (layerCount[c] % mFloor != 0)
                return new SolveResult { Status = SolveStatus.Unsolvable };
            mNeed[c] = (byte)(layerCount[c] / mFloor);
            mGoalTubes += mNeed[c];
            mSingleNeed &= mNeed[c] == 1;
            mColourMask |= 1u << c;
            mFull[c] = Repeat((uint)c, mFloor);
        }
        SetUpLayout(actualCaps);
        return Search(rootActual, actualCaps, options);
    }

    void SetUpLayout(int[] actualCaps)
    {
        int maxCap = actualCaps.Length == 0 ? 1 : actualCaps.Max();
        int bits = 4 * maxCap;
        int perWord = 64 / bits;
        mTubeMask = (uint)((1UL << bits) - 1);
        mWords = Math.Max(1, (mTubes + perWord - 1) / perWord);
        var sortedCaps = actualCaps.Order().ToArray();
        for (int p = 0; p < mTubes; p++)
        {
            mCaps[p] = sortedCaps[p];
            mWordOf[p] = p / perWord;
            mShiftOf[p] = p % perWord * bits;
        }
        for (int p = 0; p < mTubes; p++)
        {
            int s = p;
            while (s > 0 && mCaps[s - 1] == mCaps[p])
                s--;
            int e = p;
            while (e + 1 < mTubes && mCaps[e + 1] == mCaps[p])
                e++;
            mClassStart[p] = s;
            mClassEnd[p] = e + 1;
        }
    }

    SolveResult Search(uint[] rootActual, int[] actualCaps, SolverOptions options)
    {
        bool shortest = options.ShortestSolution;
        int weight = shortest ? 1 : Math.Max(1, options.HeuristicWeight);
        int maxStates = Math.Max(1, options.MaxStates);
        int n = mTubes;

        Reset();
        Span<uint> cur = stackalloc uint[n];
        Span<uint> child = stackalloc uint[n];
        Span<ulong> packed = stackalloc ulong[mWords];
        Span<int> len = stackalloc int[n];
        Span<int> run = stackalloc int[n];
        Span<uint> top = stackalloc uint[n];
        Span<uint> openTop = stackalloc uint[16];

        Canonical(rootActual, actualCaps, cur);
        Pack(cur, packed);
        ulong rootHash = Hash(packed);
        Find(packed, rootHash, out int rootSlot);
        int root = Add(packed, rootHash, rootSlot, NoParent, 0, 0, Heuristic(cur));
        Push(root, weight);

        int goal = -1;
        int explored = 0;
        bool outOfBudget = false;
        while (mHeapCount > 0 && goal < 0 && !outOfBudget)
        {
            ulong key = Pop();
            int s = (int)(uint.MaxValue - (uint)key);
            if (mClosed[s] || (int)(key >> 41) != mG[s] + weight * mH[s])
                continue;
            mClosed[s] = true;
            if (shortest && mH[s] == 0 && IsGoal(Decode(s, cur)))
            {
                goal = s;
                break;
            }
            explored++;
            Decode(s, cur);
            int g = mG[s] + 1;

            // Receivers by the colour they show, with room; empty tubes apart, one per capacity
            // class since the first empty tube of a class stands for all of them.
            openTop.Clear();
            uint empties = 0;
            for (int p = 0; p < n; p++)
            {
                uint code = cur[p];
                int l = Length(code);
                len[p] = l;
                if (l == 0)
                {
                    top[p] = 0;
                    run[p] = 0;
                    if (p == mClassStart[p] || cur[p - 1] != 0)
                        empties |= 1u << p;
                    continue;
                }
                uint c = (code >> (4 * (l - 1))) & 15;
                top[p] = c;
                int r = 1;
                while (r < l && ((code >> (4 * (l - 1 - r))) & 15) == c)
                    r++;
                run[p] = r;
                if (l < mCaps[p])
                    openTop[(int)c] |= 1u << p;
            }

            for (int i = 0; i < n && !outOfBudget; i++)
            {
                int li = len[i];
                if (li == 0 || cur[i] == mFull[top[i]])
                    continue;
                bool single = run[i] == li;
                for (uint targets = (openTop[(int)top[i]] | empties) & ~(1u << i); targets != 0; targets &= targets - 1)
                {
                    int j = BitOperations.TrailingZeroCount(targets);
                    int lj = len[j];
                    int room = mCaps[j] - lj;
                    // Moving a one-colour tube into an equal empty one changes nothing.
                    if (lj == 0 && single && mCaps[j] == mCaps[i])
                        continue;
                    int moved = Math.Min(run[i], room);
                    cur.CopyTo(child);
                    child[i] = cur[i] & LowMask(li - moved);
                    child[j] = cur[j] | (Repeat(top[i], moved) << (4 * lj));
                    SortClass(child, mClassStart[i], mClassEnd[i]);
                    if (mClassStart[j] != mClassStart[i])
                        SortClass(child, mClassStart[j], mClassEnd[j]);

                    Pack(child, packed);
                    ulong hash = Hash(packed);
                    int found = Find(packed, hash, out int slot);
                    ushort mv = (ushort)(i << 8 | j);
                    if (found >= 0)
                    {
                        if (shortest && !mClosed[found] && g < mG[found])
                        {
                            mG[found] = (ushort)g;
                            mParent[found] = s;
                            mMove[found] = mv;
                            Push(found, weight);
                        }
                        continue;
                    }
                    if (mCount >= maxStates)
                    {
                        outOfBudget = true;
                        break;
                    }
                    int h = Heuristic(child);
                    int added = Add(packed, hash, slot, s, mv, g, h);
                    if (!shortest && h == 0 && IsGoal(child))
                    {
                        goal = added;
                        break;
                    }
                    Push(added, weight);
                }
                if (goal >= 0)
                    break;
            }
        }

        if (goal < 0)
        {
            return new SolveResult
            {
                Status = outOfBudget ? SolveStatus.Unknown : SolveStatus.Unsolvable,
                StatesExplored = explored,
                StatesStored = mCount,
            };
        }
        return new SolveResult
        {
            Status = SolveStatus.Solved,
            Pours = Reconstruct(goal, rootActual, actualCaps),
            StatesExplored = explored,
            StatesStored = mCount,
        };
    }

    /// <summary>
    /// Lower bound on the pours still needed. A pour joins at most two runs into one, so the runs
    /// above one per goal tube each need a pour; and a colour whose final tube has no bottom of its
    /// colour yet needs a pour into an empty tube, which joins nothing.
    /// </summary>
    int Heuristic(ReadOnlySpan<uint> a)
    {
        int runs = 0;
        uint bottoms = 0;
        Span<byte> count = stackalloc byte[16];
        for (int p = 0; p < a.Length; p++)
        {
            uint x = a[p];
            if (x == 0)
                continue;
            runs += Runs(x);
            uint b = x & 15;
            bottoms |= 1u << (int)b;
            count[(int)b]++;
        }
        int missing;
        if (mSingleNeed)
        {
            missing = mColours - BitOperations.PopCount(bottoms & mColourMask);
        }
        else
        {
            missing = 0;
            for (int c = 1; c <= mColours; c++)
                missing += Math.Max(0, mNeed[c] - count[c]);
        }
        return Math.Min(byte.MaxValue, runs - mGoalTubes + missing);
    }

    bool IsGoal(ReadOnlySpan<uint> a)
    {
        foreach (uint x in a)
        {
            if (x != 0 && x != mFull[x & 15])
                return false;
        }
        return true;
    }

    static int Runs(uint x)
    {
        uint y = x ^ (x >> 4);
        y = (y | (y >> 1) | (y >> 2) | (y >> 3)) & 0x11111111u;
        return BitOperations.PopCount(y);
    }

    static int Length(uint code) => (32 - BitOperations.LeadingZeroCount(code) + 3) >> 2;

    static uint LowMask(int layers) => (uint)((1UL << (4 * layers)) - 1);

    static uint Repeat(uint colour, int times) => colour * (uint)(((1UL << (4 * times)) - 1) / 15);

    /// <summary>Descending within a capacity class, so empty tubes come last.</summary>
    static void SortClass(Span<uint> a, int lo, int hi)
    {
        for (int i = lo + 1; i < hi; i++)
        {
            uint v = a[i];
            int k = i - 1;
            while (k >= lo && a[k] < v)
            {
                a[k + 1] = a[k];
                k--;
            }
            a[k + 1] = v;
        }
    }

    /// <summary>Canonical position of actual tubes: by capacity, then by contents.</summary>
    void Canonical(uint[] actual, int[] caps, Span<uint> dest)
    {
        var order = CanonicalOrder(actual, caps);
        for (int p = 0; p < order.Length; p++)
            dest[p] = actual[order[p]];
    }

    static int[] CanonicalOrder(uint[] actual, int[] caps)
    {
        var order = Enumerable.Range(0, actual.Length).ToArray();
        Array.Sort(order, (x, y) =>
        {
            int c = caps[x].CompareTo(caps[y]);
            if (c != 0)
                return c;
            c = actual[y].CompareTo(actual[x]);
            return c != 0 ? c : x.CompareTo(y);
        });
        return order;
    }

    /// <summary>Replays the canonical moves on the actual tube order to name the input's tubes.</summary>
    List<Pour> Reconstruct(int goal, uint[] rootActual, int[] caps)
    {
        var chain = new List<ushort>();
        for (int s = goal; mParent[s] != NoParent; s = mParent[s])
            chain.Add(mMove[s]);
        chain.Reverse();

        var act = (uint[])rootActual.Clone();
        var pours = new List<Pour>(chain.Count);
        foreach (ushort mv in chain)
        {
            var order = CanonicalOrder(act, caps);
            int from = order[mv >> 8];
            int to = order[mv & 0xFF];
            uint src = act[from];
            uint dst = act[to];
            int ls = Length(src);
            int ld = Length(dst);
            uint c = (src >> (4 * (ls - 1))) & 15;
            int r = 1;
            while (r < ls && ((src >> (4 * (ls - 1 - r))) & 15) == c)
                r++;
            int moved = Math.Min(r, caps[to] - ld);
            act[from] = src & LowMask(ls - moved);
            act[to] = dst | (Repeat(c, moved) << (4 * ld));
            pours.Add(new Pour(from, to));
        }
        return pours;
    }
}
