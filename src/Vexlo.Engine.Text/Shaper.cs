using HarfBuzzSharp;
using Buffer = HarfBuzzSharp.Buffer;

namespace Vexlo.Engine.Text.Skia;

/// <summary>Glyphs of one shaped run in em units (multiply by the font size). Clusters are char offsets into the
/// run's own text, non-decreasing (runs are left to right).</summary>
internal sealed class ShapedRun
{
    /// <summary>Glyph id of a position that draws nothing (no font has 65,536 glyphs).</summary>
    public const ushort Skip = ushort.MaxValue;

    public required ushort[] Glyphs { get; init; }
    public required int[] Clusters { get; init; }
    public required float[] Advances { get; init; }
    public required float[] OffsetsX { get; init; }
    public required float[] OffsetsY { get; init; }
}

/// <summary>HarfBuzz shaping with a cache keyed by face, script, language and text: shaping happens in font units,
/// so a label measured at many sizes (auto-size) is shaped once.</summary>
internal sealed class Shaper : IDisposable
{
    const int CacheLimit = 8192;

    readonly Buffer _buffer = new();
    readonly Dictionary<(int Face, uint Script, string Lang, string Text), ShapedRun> _cache = new();
    readonly Dictionary<string, Language> _languages = new(StringComparer.Ordinal);

    public ShapedRun Shape(FontFace face, Script script, string lang, ReadOnlySpan<char> text)
    {
        var key = (face.Id, (uint)script, lang, text.ToString());
        if (_cache.TryGetValue(key, out var hit)) return hit;

        _buffer.ClearContents();
        _buffer.AddUtf16(text);
        _buffer.Direction = Direction.LeftToRight;
        _buffer.Script = script == Script.Common || script == Script.Inherited || script == Script.Unknown ? Script.Latin : script;
        _buffer.Language = LanguageFor(lang);
        _buffer.ClusterLevel = ClusterLevel.MonotoneGraphemes;
        face.HbFont.Shape(_buffer);

        var infos = _buffer.GetGlyphInfoSpan();
        var positions = _buffer.GetGlyphPositionSpan();
        int n = infos.Length;
        float em = face.UnitsPerEm;
        var run = new ShapedRun
        {
            Glyphs = new ushort[n],
            Clusters = new int[n],
            Advances = new float[n],
            OffsetsX = new float[n],
            OffsetsY = new float[n],
        };
        for (int i = 0; i < n; i++)
        {
            int cluster = (int)infos[i].Cluster;
            bool control = cluster < text.Length && text[cluster] < ' ';
            // Controls (a stray '\r' or tab) take no room and draw nothing rather than a missing-glyph box.
            run.Glyphs[i] = control ? ShapedRun.Skip : (ushort)infos[i].Codepoint;
            run.Clusters[i] = cluster;
            run.Advances[i] = control ? 0 : positions[i].XAdvance / em;
            run.OffsetsX[i] = positions[i].XOffset / em;
            run.OffsetsY[i] = positions[i].YOffset / em;
        }
        if (_cache.Count >= CacheLimit) _cache.Clear();
        _cache[key] = run;
        return run;
    }

    Language LanguageFor(string tag)
    {
        if (!_languages.TryGetValue(tag, out var language)) _languages[tag] = language = new Language(tag);
        return language;
    }

    public void Dispose() => _buffer.Dispose();
}
