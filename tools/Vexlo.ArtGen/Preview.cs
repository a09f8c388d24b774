/*
 * Tube paints the layers on a bitmap of their own, trims that with the skin's mask, and then puts
 * liquid, body and stopper on the result in that order. The separate bitmap keeps the mask from
 * cutting into the body. The pieces come from the ArtSet by path, and the layer colours from
 * Palette through Tinted.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;
using G = Vexlo.ArtGen.TubeGeometry;

namespace Vexlo.ArtGen;

/// <summary>Composes tubes the way the board does (tinted slots, wave, mask, body, stopper) for previews and shop pictures.</summary>
public static class Preview
{
    /// <summary>
    /// Color indexes both Palette and the pattern pictures, so it must lie in 0 to 11.
    /// </summary>
    public sealed record Layer(int Color, bool Hidden = false);

    /// <summary>A tube with layers (bottom first) and an optional stopper; the result is taller than the tube by the stopper's rise.</summary>
    public static SKBitmap Tube(ArtSet art, int skin, int cap, IReadOnlyList<Layer> layers, int stopper = 0, bool patterns = false, bool wave = false, float fill = 1f)
    {
        var g = new G(cap);
        // Room for the stopper, reserved even when none is drawn. It equals AnchorY - MouthY, so
        // the stopper's own y below works out at 0.
        var rise = Stoppers.AnchorY - G.MouthY;
        var result = NewBitmap(G.Width, g.Height + rise);
        using var c = new SKCanvas(result);
        using var liquid = NewBitmap(G.Width, g.Height);
        using (var lc = new SKCanvas(liquid))
        {
            var slot = art.Get(Liquid.Slot);
            for (var i = 0; i < layers.Count; i++)
            {
                var color = Palette.Color(layers[i].Color);
                var top = g.InteriorBottom - (i + 1) * G.LayerHeight;
                var isTop = i == layers.Count - 1;
                // Fill shortens the top layer alone. Source and target both keep the bottom h
                // pixels, so at 0.5 the lower half of the slot is drawn without squashing.
                var h = isTop ? G.LayerHeight * fill : G.LayerHeight;
                using (var p = Tinted(color))
                    lc.DrawBitmap(slot, new SKRect(0, G.LayerHeight - h, G.InnerWidth, G.LayerHeight),
                        new SKRect(G.InnerLeft, top + G.LayerHeight - h, G.InnerRight, top + G.LayerHeight), p);
                if (isTop && wave)
                {
                    var w = art.Get(Liquid.Wave);
                    // Puts the wave's mean surface, 10 px down its picture, on top of the liquid;
                    // of the 22 rows drawn, 10 lie above that line. The 5 px overhang on each side
                    // is left to the mask.
                    var y = top + G.LayerHeight - h - Liquid.WaveSurfaceY;
                    using var p = Tinted(color);
                    lc.DrawBitmap(w, new SKRect(0, 0, G.InnerWidth + 10, 22), new SKRect(G.InnerLeft - 5, y, G.InnerRight + 5, y + 22), p);
                }
                if (layers[i].Hidden)
                {
                    lc.DrawBitmap(art.Get(Liquid.Cover), G.InnerLeft, top);
                    var m = art.Get(Liquid.CoverMark);
                    lc.DrawBitmap(m, G.CenterX - m.Width / 2f, top + (G.LayerHeight - m.Height) / 2f);
                }
                else if (patterns)
                {
                    var pt = art.Get(Liquid.Pattern(layers[i].Color));
                    lc.DrawBitmap(pt, G.CenterX - pt.Width / 2f, top + (G.LayerHeight - pt.Height) / 2f);
                }
            }
            // DstIn scales what is already drawn by the mask's alpha, so this must follow the last
            // layer.
            using var mp = new SKPaint { BlendMode = SKBlendMode.DstIn };
            lc.DrawBitmap(art.Get(Tubes.MaskPath(skin, cap)), 0, 0, mp);
        }
        c.DrawBitmap(liquid, 0, rise);
        c.DrawBitmap(art.Get(Tubes.BodyPath(skin, cap)), 0, rise);
        if (stopper > 0)
            c.DrawBitmap(art.Get(Stoppers.Path(stopper)), G.CenterX - Stoppers.AnchorX, rise + G.MouthY - Stoppers.AnchorY);
        return result;
    }

    /// <summary>
    /// Multiplies channel by channel: white gives the colour itself, and a grey of 204 over a
    /// channel of 200 gives 160. The caller disposes the paint.
    /// </summary>
    public static SKPaint Tinted(SKColor color) => new()
    {
        IsAntialias = true,
        ColorFilter = SKColorFilter.CreateBlendMode(color, SKBlendMode.Modulate),
    };

    /// <summary>
    /// How far down the tube's own y coordinates are shifted in a picture from Tube; keep it equal
    /// to rise there.
    /// </summary>
    public static int Rise => Stoppers.AnchorY - G.MouthY;
}
