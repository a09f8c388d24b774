/*
 * Checks tiled patterns at two levels. The theory asks PatternDraw.Tiles for the pieces covering a
 * rectangle and recomputes independently which texel belongs at sample points in them. The other
 * test renders a scene through Renderer into Quads, a backend that only records textures and
 * colours, and reads back draw order and alpha.
 */
using System.Numerics;
using Vexlo.Engine.UI;

namespace Vexlo.Engine.Tests;

public class PatternTests
{
    static readonly Texture Picture = new("pattern", 64, 32, null);

    [Theory]
    // rect x, y, w, h; tile w, h; origin x, y
    [InlineData(0, 0, 100, 60, 25, 20, 0, 0)]
    [InlineData(10, -5, 100, 60, 30, 40, 7.5f, 3.25f)]
    [InlineData(0, 0, 100, 60, 30, 40, -1000.4f, 512.7f)]
    [InlineData(0, 0, 10, 10, 30, 40, 4, 4)]
    public void TheTilesCoverTheRectangleOnceAndEachShowsItsPartOfThePicture(float x, float y, float w, float h, float tw, float th, float ox, float oy)
    {
        var rect = new RectF(x, y, w, h);
        // Smaller than the 64 x 32 picture and away from its corner, so a tile that sampled the
        // whole texture would fail.
        var source = new RectF(8, 4, 48, 24);
        var pattern = new PatternDraw(Picture, source, new Vector2(tw, th), new Vector2(ox, oy), Color.White);
        var tiles = new List<(RectF Dest, RectF Source)>();
        foreach (var t in pattern.Tiles(rect)) tiles.Add(t);
        // Tiles at the border are cut, so the areas must add up to the rectangle's, 100 x 60 =
        // 6000 in the first row; a gap or an overlap shifts the sum.
        Assert.Equal(w * h, tiles.Sum(t => t.Dest.Width * t.Dest.Height), 2);
        foreach (var (dest, src) in tiles)
        {
            Assert.True(dest.X >= rect.X - 1e-3f && dest.XMax <= rect.XMax + 1e-3f && dest.Y >= rect.Y - 1e-3f && dest.YMax <= rect.YMax + 1e-3f, $"{dest} outside {rect}");
            // a point of the tile and the texel the tile's quad puts there (source y runs down from the top)
            foreach (var (fx, fy) in new[] { (0.1f, 0.1f), (0.5f, 0.5f), (0.9f, 0.8f) })
            {
                var p = new Vector2(dest.X + fx * dest.Width, dest.Y + fy * dest.Height);
                var drawn = new Vector2(src.X + fx * src.Width, src.Y + (1 - fy) * src.Height);
                // The remainder in C# keeps the sign of the left side, so a point before the
                // origin needs the second step: an offset of -5 with width 30 gives -5, then 25,
                // then 25 / 30 = 0.83 of the way across the tile.
                float ux = ((p.X - ox) % tw + tw) % tw / tw, uy = ((p.Y - oy) % th + th) % th / th;
                var expected = new Vector2(source.X + ux * source.Width, source.Y + (1 - uy) * source.Height);
                Assert.True(Vector2.Distance(drawn, expected) < 1e-2f, $"at {p}: drawn {drawn}, expected {expected}");
            }
        }
    }

    /// <summary>
    /// BeginLayer answers true and the other calls do nothing, so Drawn holds just the quads, in
    /// the order they were sent.
    /// </summary>
    sealed class Quads : IRenderBackend
    {
        public readonly List<(Texture? Texture, Color Color)> Drawn = [];
        public void BeginFrame(Color clear) { }
        public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color) => Drawn.Add((texture, color));
        public void DrawText(Text.TextBlock block, Matrix3x2 world, RectF localRect, float alpha) { }
        public void PushClip(RectF canvasRect) { }
        public void PopClip() { }
        public bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion) => true;
        public void EndLayer(float alpha) { }
        public void SetBlendMode(BlendMode mode) { }
        public void EndFrame() { }
    }

    [Fact]
    public void AnImageWithAPatternDrawsItselfThenTheTilesFadedWithItsGroup()
    {
        Image? image = null;
        using var host = Hosts.WithScene(s =>
        {
            var root = Ui.Canvas(s);
            root.AddComponent<CanvasGroup>().Alpha = 0.5f;
            image = Ui.Image(Ui.Child(root, "bg", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 50)), null, Color.White);
            image.Pattern = new TiledPattern { Sprite = new Sprite("p", Picture), Tile = new Vector2(50, 50), Color = new Color(1, 0, 0, 0.8f) };
        });
        var quads = new Quads();
        new Renderer(quads).Render(host.Game);
        // One quad for the image, then two 50 x 50 tiles across its 100 x 50 area.
        Assert.Equal(3, quads.Drawn.Count);
        Assert.Null(quads.Drawn[0].Texture);
        Assert.Equal(0.5f, quads.Drawn[0].Color.A, 3);
        // The group's alpha multiplies the pattern's own: 0.8 x 0.5 = 0.4, where the opaque image
        // above comes to 0.5.
        Assert.All(quads.Drawn.Skip(1), q => { Assert.Same(Picture, q.Texture); Assert.Equal(0.4f, q.Color.A, 3); });

        // A pattern without a sprite draws no tiles, which leaves the image's own quad. The
        // recorder is cleared first because it is used again.
        image!.Pattern!.Sprite = null;
        quads.Drawn.Clear();
        new Renderer(quads).Render(host.Game);
        Assert.Single(quads.Drawn);
    }
}
