namespace Vexlo.Stages;

// Position store, hash table and open list of the solver.
public sealed partial class PourSolver
{
    void Reset()
    {
        mCount = 0;
        mHeapCount = 0;
        // A table grown by one large search is not worth clearing for the many small ones after it.
        if (mTable.Length > 1 << 18)
            mTable = new ulong[1 << 13];
        else
            Array.Clear(mTable);
    }

    void Pack(ReadOnlySpan<uint> a, Span<ulong> dest)
    {
        dest.Clear();
        for (int p = 0; p < a.Length; p++)
            dest[mWordOf[p]] |= (ulong)a[p] << mShiftOf[p];
    }

    ReadOnlySpan<uint> Decode(int state, Span<uint> dest)
    {
        var words = mArena.AsSpan(state * mWords, mWords);
        for (int p = 0; p < mTubes; p++)
            dest[p] = (uint)(words[mWordOf[p]] >> mShiftOf[p]) & mTubeMask;
        return dest;
    }

    static ulong Hash(ReadOnlySpan<ulong> words)
    {
        ulong h = 0x9E3779B97F4A7C15UL;
        foreach (ulong w in words)
        {
            h = (h ^ w) * 0xBF58476D1CE4E5B9UL;
            h ^= h >> 31;
        }
        h *= 0x94D049BB133111EBUL;
        return h ^ (h >> 29);
    }

    /// <summary>Index of the stored position, or -1 with the free slot where it would go.</summary>
    int Find(ReadOnlySpan<ulong> words, ulong hash, out int slot)
    {
        int mask = mTable.Length - 1;
        uint h32 = (uint)hash;
        int i = (int)(hash & (uint)mask);
        while (true)
        {
            ulong entry = mTable[i];
            if (entry == 0)
            {
                slot = i;
                return -1;
            }
            int e = (int)(uint)entry - 1;
            if ((uint)(entry >> 32) == h32 && mArena.AsSpan(e * mWords, mWords).SequenceEqual(words))
            {
                slot = i;
                return e;
            }
            i = (i + 1) & mask;
        }
    }

    int Add(ReadOnlySpan<ulong> words, ulong hash, int slot, int parent, ushort move, int g, int h)
    {
        int s = mCount++;
        if (s >= mParent.Length)
            Grow();
        if ((s + 1) * mWords > mArena.Length)
            Array.Resize(ref mArena, Math.Max(mArena.Length * 2, (s + 1) * mWords));
        words.CopyTo(mArena.AsSpan(s * mWords, mWords));
        mParent[s] = parent;
        mMove[s] = move;
        mG[s] = (ushort)g;
        mH[s] = (byte)h;
        mClosed[s] = false;
        mHash[s] = (uint)hash;
        mTable[slot] = Entry(s, (uint)hash);
        if (mCount * 2 > mTable.Length)
            Rehash();
        return s;
    }

    void Grow()
    {
        int size = mParent.Length * 2;
        Array.Resize(ref mParent, size);
        Array.Resize(ref mMove, size);
        Array.Resize(ref mG, size);
        Array.Resize(ref mH, size);
        Array.Resize(ref mClosed, size);
        Array.Resize(ref mHash, size);
    }

    // A slot holds the low 32 bits of the hash beside the index, so most probes touch one cache
    // line; those bits are also all a table of this size ever needs to rehash.
    static ulong Entry(int state, uint hash) => ((ulong)hash << 32) | (uint)(state + 1);

    void Rehash()
    {
        var table = new ulong[mTable.Length * 2];
        int mask = table.Length - 1;
        for (int s = 0; s < mCount; s++)
        {
            int i = (int)(mHash[s] & (uint)mask);
            while (table[i] != 0)
                i = (i + 1) & mask;
            table[i] = Entry(s, mHash[s]);
        }
        mTable = table;
    }

    void Push(int state, int weight)
    {
        ulong f = (ulong)(mG[state] + weight * mH[state]);
        // Ties on f go to the smaller h, then to the newest position (deepest first).
        ulong key = (f << 41) | ((ulong)mH[state] << 32) | (uint.MaxValue - (uint)state);
        if (mHeapCount == mHeap.Length)
            Array.Resize(ref mHeap, mHeap.Length * 2);
        int i = mHeapCount++;
        while (i > 0)
        {
            int parent = (i - 1) >> 1;
            if (mHeap[parent] <= key)
                break;
            mHeap[i] = mHeap[parent];
            i = parent;
        }
        mHeap[i] = key;
    }

    ulong Pop()
    {
        ulong result = mHeap[0];
        ulong last = mHeap[--mHeapCount];
        int n = mHeapCount;
        int i = 0;
        while (true)
        {
            int child = 2 * i + 1;
            if (child >= n)
                break;
            if (child + 1 < n && mHeap[child + 1] < mHeap[child])
                child++;
            if (mHeap[child] >= last)
                break;
            mHeap[i] = mHeap[child];
            i = child;
        }
        if (n > 0)
            mHeap[i] = last;
        return result;
    }
}
