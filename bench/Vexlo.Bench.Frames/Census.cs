/*
 * Stands in for a drawing backend and only counts what it is asked to draw. A Renderer drives it
 * through a frame, the calls add to the tallies, and Print then reports them, largest area first.
 * BeginFrame clears the tallies, so Print describes the latest frame.
 */
using System.Globalization;
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;

/// <summary>What one frame asks the backend for: quads and texts by texture, with the canvas area they cover
/// (the software rasteriser's cost follows the area), layers and blend switches.</summary>
sealed class Census : IRenderBackend
{
    readonly Dictionary<string, (int Count, double Area)> _byTexture = new();
    int _layers, _blends, _clips, _texts;
    double _textArea;
    /// <summary>
    /// Layers open at the moment. BeginFrame does not reset it, so BeginLayer and EndLayer calls
    /// must balance.
    /// </summary>
    int _depth;

    public void BeginFrame(Color clear)
    {
        _byTexture.Clear();
        _layers = _blends = _clips = _texts = 0;
        _textArea = 0;
    }

    /// <summary>
    /// Shoelace formula, which also holds for rotated quads; Math.Abs makes the corner direction
    /// irrelevant. A 2 by 3 rectangle at the origin sums to 0 + 6 + 6 + 0 = 12, halved to 6.
    /// </summary>
    static double Area(Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl) =>
        Math.Abs((bl.X * br.Y - br.X * bl.Y) + (br.X * tr.Y - tr.X * br.Y) + (tr.X * tl.Y - tl.X * tr.Y) + (tl.X * bl.Y - bl.X * tl.Y)) / 2;

    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color)
    {
        // Quads inside a layer get a key of their own, so one texture can show up on two lines.
        var key = (_depth > 0 ? "[layer] " : "") + (texture?.Path ?? "solid");
        // A key not seen yet leaves v at zero count and area, so the first quad needs no special
        // case.
        _byTexture.TryGetValue(key, out var v);
        _byTexture[key] = (v.Count + 1, v.Area + Area(bl, br, tr, tl));
    }

    public void DrawText(TextBlock block, Matrix3x2 world, RectF localRect, float alpha)
    {
        _texts++;
        // Uses the local rectangle without the world transform, so a scaled text counts at its
        // unscaled size, unlike quads.
        _textArea += localRect.Width * localRect.Height;
    }

    public void PushClip(RectF canvasRect) => _clips++;
    public void PopClip() { }

    public bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion)
    {
        _layers++;
        _depth++;
        return true;
    }

    public void EndLayer(float alpha) => _depth--;
    public void SetBlendMode(BlendMode mode) => _blends++;
    public void EndFrame() { }

    public void Print(TextWriter w)
    {
        // Areas are printed as shares of this canvas: a quad of 1080 by 1920 counts 1.000.
        // Overlaps add up, so totals can pass 1.
        const double Canvas = 1080 * 1920;
        w.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0} layers, {1} blend switches, {2} clips, {3} texts ({4:F2} canvases of text rectangles)",
            _layers, _blends, _clips, _texts, _textArea / Canvas));
        foreach (var (key, (count, area)) in _byTexture.OrderByDescending(kv => kv.Value.Area))
            w.WriteLine(string.Format(CultureInfo.InvariantCulture, "  {0,5} quads {1,6:F3} canvases  {2}", count, area / Canvas, key));
        w.WriteLine(string.Format(CultureInfo.InvariantCulture, "  total {0:F2} canvases of quads", _byTexture.Values.Sum(v => v.Area) / Canvas));
    }
}
