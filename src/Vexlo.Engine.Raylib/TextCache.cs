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
    }

    readonly ITextEngine _engine;
    readonly Dictionary<string, Entry> _entries = new();
    readonly StringBuilder _key = new();
    int _frame;

    public TextCache(ITextEngine engine) => _engine = engine;

    public void BeginFrame() => _frame++;

    public void EndFrame()
    {
        if (_frame % 120 != 0) return;
        foreach (var kv in _entries.Where(kv => _frame - kv.Value.LastUsed > 300).ToList())
        {
            Raylib_cs.Raylib.UnloadTexture(kv.Value.Texture);
            _entries.Remove(kv.Key);
        }
    }

    /// <param name="scale">Pixels per text unit; the caller steps it so animations do not re-rasterise every frame.</param>
    public Entry? Get(TextBlock block, float scale)
    {
        float q = scale;
        _key.Clear();
        _key.Append(block.Font).Append('|').Append(block.MaxWidth).Append('|').Append(block.Wrap).Append('|')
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
        return e;
    }

    public void Dispose()
    {
        foreach (var e in _entries.Values) Raylib_cs.Raylib.UnloadTexture(e.Texture);
        _entries.Clear();
    }
}
