using System.Numerics;
using Vexlo.Engine.Text;

namespace Vexlo.Engine;

public enum BlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,
    /// <summary>Adds light (glows, sparkles).</summary>
    Additive,
    /// <summary>Keeps what is already drawn only where this picture is opaque (cuts liquid to a tube's inside).</summary>
    Mask,
}

/// <summary>What a drawing backend must do. Canvas coordinates are y-up design units; the backend maps them
/// to its window. Quad corners are given in canvas space: bottom-left, bottom-right, top-right, top-left.</summary>
public interface IRenderBackend
{
    void BeginFrame(Color clear);

    /// <summary>Draws part of a texture (source in texture pixels, y down from the top-left) onto a quad.
    /// A null texture draws a solid colour.</summary>
    void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color);

    /// <summary>Draws a text block laid out inside <paramref name="localRect"/> of the node whose local-to-canvas
    /// matrix is <paramref name="world"/>. <paramref name="alpha"/> multiplies every run's colour.</summary>
    void DrawText(TextBlock block, Matrix3x2 world, RectF localRect, float alpha);

    /// <summary>Restricts drawing to an axis-aligned canvas rectangle until the matching PopClip.</summary>
    void PushClip(RectF canvasRect);
    void PopClip();

    /// <summary>Starts drawing into an offscreen layer of the given canvas size whose lower-left maps to
    /// <paramref name="origin"/>; EndLayer draws the layer with the matrix (layer space to canvas) and alpha.</summary>
    /// <summary>Starts drawing into an offscreen layer that covers <paramref name="localRect"/> of a node whose
    /// local-to-canvas matrix is <paramref name="nodeWorld"/>; what is drawn until EndLayer lands in the layer,
    /// which is then drawn with that matrix and the alpha, so rotation does not change what is clipped.</summary>
    /// <returns>False when the backend still holds this owner's layer with the same content version, so
    /// the content need not be drawn again (EndLayer then draws the kept layer).</returns>
    bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion);
    void EndLayer(float alpha);

    void SetBlendMode(BlendMode mode);

    void EndFrame();

    /// <summary>Draws part of a texture over <paramref name="rect"/> of a node (local-to-canvas <paramref name="world"/>)
    /// with a picture repeated over it, as if the image were drawn and then each tile over it with ordinary
    /// transparency; which is what this does unless the backend can do both in one pass.</summary>
    void DrawPatterned(Texture? texture, RectF source, Matrix3x2 world, RectF rect, Color color, in PatternDraw pattern) =>
        DrawPatternedByTiles(texture, source, world, rect, color, pattern);

    /// <summary>The image, then each tile over it.</summary>
    void DrawPatternedByTiles(Texture? texture, RectF source, Matrix3x2 world, RectF rect, Color color, in PatternDraw pattern)
    {
        this.DrawRect(texture, source, world, rect, color);
        foreach (var (dst, src) in pattern.Tiles(rect))
            this.DrawRect(pattern.Texture, src, world, dst, pattern.Color);
    }
}

public static class RenderBackendDrawing
{
    /// <summary>Draws part of a texture over <paramref name="local"/>, a rectangle in the space that
    /// <paramref name="world"/> takes to the canvas.</summary>
    public static void DrawRect(this IRenderBackend backend, Texture? texture, RectF source, Matrix3x2 world, RectF local, Color color) =>
        backend.DrawQuad(texture, source,
            Vector2.Transform(local.Min, world),
            Vector2.Transform(new Vector2(local.XMax, local.Y), world),
            Vector2.Transform(local.Max, world),
            Vector2.Transform(new Vector2(local.X, local.YMax), world),
            color);
}

/// <summary>A picture (part <see cref="Source"/> of a texture, y down) repeated in tiles of <see cref="Tile"/> node
/// units, one of which has its lower-left corner at <see cref="Origin"/> (node space).</summary>
public readonly record struct PatternDraw(Texture Texture, RectF Source, Vector2 Tile, Vector2 Origin, Color Color)
{
    /// <summary>The tiles that cover <paramref name="rect"/>, cut to it, each with the part of the picture it shows
    /// (enumerated without allocating: it is drawn every frame).</summary>
    public TileEnumerator Tiles(RectF rect) => new(this, rect);

    public struct TileEnumerator
    {
        readonly PatternDraw _p;
        readonly RectF _rect;
        readonly float _x0;
        float _x, _y;

        internal TileEnumerator(in PatternDraw p, RectF rect)
        {
            (_p, _rect) = (p, rect);
            bool empty = p.Tile.X <= 0 || p.Tile.Y <= 0 || rect.Width <= 0 || rect.Height <= 0;
            _x0 = empty ? 0 : p.Origin.X + MathF.Floor((rect.X - p.Origin.X) / p.Tile.X) * p.Tile.X;
            _y = empty ? float.PositiveInfinity : p.Origin.Y + MathF.Floor((rect.Y - p.Origin.Y) / p.Tile.Y) * p.Tile.Y;
            _x = _x0 - (empty ? 0 : p.Tile.X);
            Current = default;
        }

        public (RectF Dest, RectF Source) Current { get; private set; }
        public readonly TileEnumerator GetEnumerator() => this;

        public bool MoveNext()
        {
            var tile = _p.Tile;
            while (_y < _rect.YMax)
            {
                _x += tile.X;
                if (_x >= _rect.XMax)
                {
                    _x = _x0 - tile.X;
                    _y += tile.Y;
                    continue;
                }
                var cut = new RectF(_x, _y, tile.X, tile.Y).Intersect(_rect);
                if (cut.Width <= 0 || cut.Height <= 0) continue;
                // source y runs down from the top of the picture, node y up from the bottom of the tile
                float fx0 = (cut.X - _x) / tile.X, fx1 = (cut.XMax - _x) / tile.X;
                float fy0 = (cut.Y - _y) / tile.Y, fy1 = (cut.YMax - _y) / tile.Y;
                var src = _p.Source;
                Current = (cut, new RectF(src.X + fx0 * src.Width, src.Y + (1 - fy1) * src.Height, (fx1 - fx0) * src.Width, (fy1 - fy0) * src.Height));
                return true;
            }
            return false;
        }
    }
}

/// <summary>A backend that can draw the offscreen layers whose content changed before the frame itself: the
/// renderer walks the scenes once between <see cref="BeginLayerPass"/> and <see cref="EndLayerPass"/> (where only
/// what lands in a changed layer is drawn), then again for the frame, which finds those layers up to date.</summary>
public interface ILayerPrepass
{
    void BeginLayerPass();
    void EndLayerPass();
}

/// <summary>A backend that draws nothing and remembers what it was asked to draw (headless runs and tests).</summary>
public sealed class RecordingBackend : IRenderBackend
{
    public readonly List<string> Frame = new();
    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }
    public bool Record { get; set; }

    public void BeginFrame(Color clear) { Frame.Clear(); QuadCount = 0; TextCount = 0; LayerCount = 0; }
    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color)
    {
        QuadCount++;
        if (Record) Frame.Add("quad " + (texture?.Path ?? "solid"));
    }
    public void DrawText(TextBlock block, Matrix3x2 world, RectF localRect, float alpha)
    {
        TextCount++;
        if (Record) Frame.Add("text " + block.PlainText);
    }
    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
    public int LayerCount { get; private set; }
    public bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion)
    {
        LayerCount++;
        return true;
    }
    public void EndLayer(float alpha) { }
    public void SetBlendMode(BlendMode mode) { }
    public void EndFrame() { }
}
