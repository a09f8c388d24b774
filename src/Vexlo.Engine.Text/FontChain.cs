namespace Vexlo.Engine.Text.Skia;

/// <summary>A family's fallback chain: the shipped faces in order, then (if allowed) system typefaces found for
/// characters none of them has. Lookups per cluster are cached, misses included.</summary>
internal sealed class FontChain
{
    readonly FontFace[] _faces;
    readonly Func<int, FontFace?>? _system;
    readonly Dictionary<int, FontFace> _single = new();
    readonly Dictionary<string, FontFace> _multi = new(StringComparer.Ordinal);

    public string Family { get; }
    public FontFace Primary => _faces[0];
    public IReadOnlyList<FontFace> Faces => _faces;

    public FontChain(string family, FontFace[] faces, Func<int, FontFace?>? system)
    {
        if (faces.Length == 0) throw new ArgumentException("a chain needs at least one face", nameof(faces));
        Family = family;
        _faces = faces;
        _system = system;
    }

    /// <summary>The first face that has every character of the cluster; failing that, the first that has its
    /// first character; failing that, a system face; failing that, the primary face (which draws its missing-glyph box).</summary>
    public FontFace FaceFor(ReadOnlySpan<char> cluster)
    {
        int first = TextChars.CodepointAt(cluster, 0, out int firstLen);
        if (firstLen == cluster.Length)
        {
            if (!_single.TryGetValue(first, out var face)) _single[first] = face = Find(cluster, first);
            return face;
        }
        var key = cluster.ToString();
        if (!_multi.TryGetValue(key, out var multi)) _multi[key] = multi = Find(cluster, first);
        return multi;
    }

    /// <summary>True when one of the shipped faces has this character (system fonts do not count).</summary>
    public bool ShippedHas(int codepoint)
    {
        foreach (var f in _faces)
            if (f.HasGlyph(codepoint)) return true;
        return false;
    }

    FontFace Find(ReadOnlySpan<char> cluster, int first)
    {
        foreach (var f in _faces)
            if (HasAll(f, cluster)) return f;
        foreach (var f in _faces)
            if (f.HasGlyph(first)) return f;
        return _system?.Invoke(first) ?? _faces[0];
    }

    internal static bool HasAll(FontFace face, ReadOnlySpan<char> cluster)
    {
        for (int i = 0; i < cluster.Length;)
        {
            int cp = TextChars.CodepointAt(cluster, i, out int len);
            i += len;
            if (!TextChars.IsIgnorable(cp) && !face.HasGlyph(cp)) return false;
        }
        return true;
    }
}
