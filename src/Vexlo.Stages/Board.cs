namespace Vexlo.Stages;

/// <summary>One tube of a board position: colour letters bottom first, and its capacity.</summary>
public readonly record struct BoardTube(string Layers, int Capacity)
{
    public int Count => Layers.Length;
    public bool IsEmpty => Layers.Length == 0;
    public int Free => Capacity - Layers.Length;
    public char Top => Layers[^1];

    /// <summary>Length of the run of the top colour, counted down from the top.</summary>
    public int TopRun
    {
        get
        {
            if (IsEmpty)
                return 0;
            int run = 1;
            while (run < Layers.Length && Layers[^(run + 1)] == Layers[^1])
                run++;
            return run;
        }
    }
}

/// <summary>One pour of the top run of tube <see cref="From"/> into tube <see cref="To"/>.</summary>
public readonly record struct Pour(int From, int To)
{
    public override string ToString() => $"{From}->{To}";
}

/// <summary>
/// A board position as the rules see it: the tubes and the layers per colour. This is the plain,
/// slow form of the rules; the solver packs it but must agree with it move for move.
/// </summary>
public sealed class Board
{
    public const int MAX_CAPACITY = 8;
    public const int MAX_TUBES = 32;
    public const int MAX_COLORS = 15;

    public IReadOnlyList<BoardTube> Tubes { get; }

    /// <summary>Layers of each colour, the `floor` of the stage: a complete tube holds this many of one colour.</summary>
    public int LayersPerColour { get; }

    public Board(IEnumerable<BoardTube> tubes, int layersPerColour)
        : this(tubes.ToArray(), layersPerColour, validate: true)
    {
    }

    Board(BoardTube[] tubes, int layersPerColour, bool validate)
    {
        Tubes = tubes;
        LayersPerColour = layersPerColour;
        if (validate)
            Validate();
    }

    void Validate()
    {
        // locals named as the constructor's parameters, which the exceptions name
        int layersPerColour = LayersPerColour;
        var tubes = Tubes;
        if (layersPerColour < 1 || layersPerColour > MAX_CAPACITY)
            throw new ArgumentOutOfRangeException(nameof(layersPerColour));
        if (tubes.Count > MAX_TUBES)
            throw new ArgumentException($"at most {MAX_TUBES} tubes", nameof(tubes));
        foreach (var t in tubes)
        {
            if (t.Layers is null || t.Capacity < 1 || t.Capacity > layersPerColour || t.Count > t.Capacity)
                throw new ArgumentException($"bad tube \"{t.Layers}\" of capacity {t.Capacity}", nameof(tubes));
        }
        if (Colours().Count > MAX_COLORS)
            throw new ArgumentException($"at most {MAX_COLORS} colours", nameof(tubes));
    }

    /// <summary>Shorthand for tests and tools: tubes of one capacity, bottom first, e.g. ("ab", "ba", "").</summary>
    public static Board Of(int capacity, params string[] tubes) =>
        new(tubes.Select(t => new BoardTube(t, capacity)), capacity);

    /// <summary>The board a stage row sets up: filled tubes from `colorAlphabet`, then the empty ones.</summary>
    public static Board FromStage(StageData row)
    {
        int f = row.floor;
        int filled = row.colorAlphabet.Length / f;
        var tubes = new List<BoardTube>(filled + row.emptyCylinder);
        for (int k = 0; k < filled; k++)
        {
            // The first letter of a group is the top layer.
            var group = row.colorAlphabet.AsSpan(k * f, f).ToArray();
            Array.Reverse(group);
            tubes.Add(new BoardTube(new string(group), f));
        }
        for (int k = 0; k < row.emptyCylinder; k++)
            tubes.Add(new BoardTube("", f));
        return new Board(tubes, f);
    }

    /// <summary>The tutorial board of stage 1: one layer and three layers of the row's first colour.</summary>
    public static Board Tutorial(StageData row)
    {
        string c = row.colorAlphabet[..1];
        return new Board([new BoardTube(c, row.floor), new BoardTube(c + c + c, row.floor)], row.floor);
    }

    public bool IsComplete(int tube)
    {
        var t = Tubes[tube];
        if (t.IsEmpty)
            return false;
        char top = t.Top;
        int same = 0;
        foreach (char c in t.Layers)
        {
            if (c == top)
                same++;
        }
        return same == LayersPerColour;
    }

    /// <summary>Won when every tube that holds layers is complete.</summary>
    public bool IsSolved
    {
        get
        {
            for (int i = 0; i < Tubes.Count; i++)
            {
                if (!Tubes[i].IsEmpty && !IsComplete(i))
                    return false;
            }
            return true;
        }
    }

    /// <summary>
    /// The pour rule: the source holds layers and is not complete (a sealed tube is never lifted);
    /// the receiver is another tube that is empty, or has room and shows the same colour on top.
    /// </summary>
    public bool CanPour(int from, int to)
    {
        if (from == to || (uint)from >= (uint)Tubes.Count || (uint)to >= (uint)Tubes.Count)
            return false;
        var s = Tubes[from];
        var r = Tubes[to];
        if (s.IsEmpty || IsComplete(from))
            return false;
        return r.IsEmpty || (r.Free > 0 && r.Top == s.Top);
    }

    /// <summary>Pours the top run as far as the receiver's room allows; null when the rule refuses.</summary>
    public Board? Apply(Pour pour)
    {
        if (!CanPour(pour.From, pour.To))
            return null;
        var s = Tubes[pour.From];
        var r = Tubes[pour.To];
        int moved = Math.Min(s.TopRun, r.Free);
        var tubes = Tubes.ToArray();
        tubes[pour.From] = s with { Layers = s.Layers[..^moved] };
        tubes[pour.To] = r with { Layers = r.Layers + new string(s.Top, moved) };
        return new Board(tubes, LayersPerColour, validate: false);
    }

    /// <summary>Plays the pours in order; null when one of them is refused.</summary>
    public Board? Play(IEnumerable<Pour> pours)
    {
        Board? b = this;
        foreach (var p in pours)
        {
            b = b.Apply(p);
            if (b is null)
                return null;
        }
        return b;
    }

    public SortedSet<char> Colours()
    {
        var set = new SortedSet<char>();
        foreach (var t in Tubes)
        {
            foreach (char c in t.Layers)
                set.Add(c);
        }
        return set;
    }

    public override string ToString() =>
        string.Join(" ", Tubes.Select(t => t.Capacity == LayersPerColour ? $"[{t.Layers}]" : $"[{t.Layers}/{t.Capacity}]"));
}
