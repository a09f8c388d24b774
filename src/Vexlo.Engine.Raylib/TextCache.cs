using System.Text;
using Raylib_cs;
using Vexlo.Engine.Text;

namespace Vexlo.Engine.Raylib;

/// <summary>Rasterised texts as textures, keyed by content and pixel scale; entries unused for a few seconds are freed.</summary>
internal sealed class TextCache : IDisposable
{
    internal sealed class Entry
    {
        public Texture2D Texture;
        public int Width, Height;
        public int LastUsed;
        public bool Freed;
    }

    /// <summary>The entry a block was last drawn with: a label keeps its block while its text is unchanged, so
    /// a text at rest finds its texture without building the content key.</summary>
    sealed class Recent
    {
        public required Entry Entry;
        public float Scale;
        public int LastUsed;
    }

    const int KeepFrames = 300, SweepEvery = 120;

    readonly ITextEngine _engine;
    readonly Dictionary<string, Entry> _entries = new();
    readonly Dictionary<TextBlock, Recent> _recent = new(ReferenceEqualityComparer.Instance);
    readonly List<string> _staleKeys = new();
    readonly List<TextBlock> _staleBlocks = new();
    readonly StringBuilder _key = new();
    int _frame;

    public TextCache(ITextEngine engine) => _engine = engine;

    public void BeginFrame() => _frame++;

    public void EndFrame()
    {
        if (_frame % SweepEvery != 0) return;
        foreach (var (key, e) in _entries)
            if (_frame - e.LastUsed > KeepFrames) _staleKeys.Add(key);
        foreach (var key in _staleKeys)
        {
            var e = _entries[key];
            Raylib_cs.Raylib.UnloadTexture(e.Texture);
            e.Freed = true;
            _entries.Remove(key);
        }
        _staleKeys.Clear();
        foreach (var (block, r) in _recent)
            if (r.Entry.Freed || _frame - r.LastUsed > KeepFrames) _staleBlocks.Add(block);
        foreach (var block in _staleBlocks) _recent.Remove(block);
        _staleBlocks.Clear();
    }

    /// <param name="scale">Pixels per text unit; the caller steps it so animations do not re-rasterise every frame.</param>
    public Entry? Get(TextBlock block, float scale)
    {
        if (_recent.TryGetValue(block, out var recent) && recent.Scale == scale && !recent.Entry.Freed)
        {
            recent.LastUsed = recent.Entry.LastUsed = _frame;
            return recent.Entry;
        }
        float q = scale;
        _key.Clear();
        _key.Append(block.Font).Append('|').Append(block.MaxWidth).Append('|').Append(block.Wrap).Append('|').Append(block.Balance).Append('|')
            .Append((int)block.Align).Append('|').Append(block.LineSpacing).Append('|').Append(q.ToString("R", System.Globalization.CultureInfo.InvariantCulture));
        foreach (var r in block.Runs) _key.Append('|').Append(r.Size).Append(',').Append(r.Color.GetHashCode()).Append(',').Append(r.Text);
        var key = _key.ToString();
        if (!_entries.TryGetValue(key, out var e))
        {
            var bmp = _engine.Rasterize(block, q);
            if (bmp.Width <= 0 || bmp.Height <= 0) return null;
            var tex = RaylibRenderer.TextureFromPixels(bmp.Width, bmp.Height, bmp.Rgba);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            // tight bitmaps: a repeating wrap would bleed ink from one edge onto the opposite one
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
            e = new Entry { Texture = tex, Width = bmp.Width, Height = bmp.Height };
            _entries[key] = e;
        }
        e.LastUsed = _frame;
        if (recent == null) _recent[block] = new Recent { Entry = e, Scale = q, LastUsed = _frame };
        else
        {
            recent.Entry = e;
            recent.Scale = q;
            recent.LastUsed = _frame;
        }
        return e;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
        _recent.Clear();
    }
}
