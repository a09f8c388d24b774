/*
 * Generate draws the wordmark, the splash background and one icon per size, and files them in an
 * ArtSet. Letters does the shared work: it lays out the glyphs, fits them to the picture, draws
 * the joint outlines and then fills each glyph with its own liquid. Wordmark uses it for the whole
 * word, and Icon for a single letter that it scales down. The splash takes its droplet colours
 * from the letters. Random positions come from fixed seeds, so that repeated runs draw the same
 * picture, as the --check comparison needs.
 */
using SkiaSharp;
using static Vexlo.ArtGen.Draw;

namespace Vexlo.ArtGen;

/// <summary>
/// The "Vexlo" wordmark: chunky letters, each filled with a different liquid up to a wavy line,
/// in a white rim and a deep outline; plus the splash background it stands on.
/// </summary>
public static class Logo
{
    public const string LogoPath = "Image/Logo/logo.png";
    public const string SplashPath = "Image/Logo/splash_bg.png";
    public const int LogoW = 960;
    public const int LogoH = 420;
    public const string FontFile = "LeagueSpartan-Black.otf";

    /// <summary>The sizes a desktop asks a program's icon in (window lists, menus, launchers).</summary>
    public static readonly int[] IconSizes = [16, 24, 32, 48, 64, 128, 256];

    public static string IconPath(int size) => $"Image/Logo/Icon/vexlo_{size}.png";

    public static void Generate(ArtSet art)
    {
        art.Png(LogoPath, Wordmark(FontFile));
        art.Png(SplashPath, Splash());
        foreach (var size in IconSizes) art.Png(IconPath(size), Icon(size));
    }

    /// <summary>The wordmark's first letter, rim and all, on a rounded square of the splash colours.</summary>
    static SKBitmap Icon(int size) => Render(size, size, c =>
    {
        float s = size;
        // At 24 px and below the margins are dropped to give the letter the whole square; at 32 px
        // the inset is about 1 px.
        float corner = s * 0.22f, inset = s <= 24 ? 0 : s * 0.03f;
        var square = new SKRect(inset, inset, s - inset, s - inset);
        using (var p = Shaded(Linear(0, 0, 0, s, [Hex(0x6FD6FF), Hex(0x7A8CFF), Hex(0xB06CF0)], [0f, 0.55f, 1f])))
            c.DrawRoundRect(square, corner, corner, p);
        // the letter is drawn large and scaled down, so its outline keeps the wordmark's proportions
        using var letter = Letters(FontFile, "V", 420, 420, sparkles: false);
        using var image = SKImage.FromBitmap(letter);
        float pad = s <= 24 ? 0 : s * 0.04f;
        using var paint = new SKPaint { IsAntialias = true };
        c.DrawImage(image, new SKRect(0, 0, 420, 420), new SKRect(pad, pad, s - pad, s - pad), new SKSamplingOptions(SKCubicResampler.Mitchell), paint);
    });

    /// <summary>
    /// Taken by letter position, so a word passed to Letters can have at most five characters; lift
    /// and tilt set the same limit.
    /// </summary>
    static readonly SKColor[] LetterColors = [Hex(0xFF5C8A), Hex(0xFF9A3D), Hex(0xFFD23F), Hex(0x4CD964), Hex(0x3FB8FF)];

    public static SKBitmap Wordmark(string fontFile) => Letters(fontFile, "Vexlo", LogoW, LogoH, sparkles: true);

    /// <summary>The first letters of the wordmark drawn as it draws them, fitted into a picture of w x h.</summary>
    static SKBitmap Letters(string fontFile, string word, int width, int height, bool sparkles) => Render(width, height, c =>
    {
        var tf = Font(fontFile);
        using var font = new SKFont(tf, 250) { Edging = SKFontEdging.Antialias };
        // Lay the letters out one by one with a slight bounce and tilt.
        var glyphs = new List<SKPath>();
        var x = 0f;
        var widths = new float[word.Length];
        for (var i = 0; i < word.Length; i++)
            widths[i] = font.MeasureText(word[i].ToString());
        var tracking = -6f;
        var total = widths.Sum() + tracking * (word.Length - 1);
        // The fit below rescales and recentres the word, so what survives from this layout is its
        // proportions: tracking and lift count relative to the font size of 250.
        x = (width - total) / 2f;
        float[] lift = [0, 14, -4, 10, 2];
        float[] tilt = [-6, 4, -3, 5, -4];
        for (var i = 0; i < word.Length; i++)
        {
            var p = font.GetTextPath(word[i].ToString(), new SKPoint(0, 0));
            var b = p.Bounds;
            var m = SKMatrix.CreateTranslation(x, 290 - lift[i]);
            // PreConcat makes the tilt act first, about the glyph's own centre, and the
            // translation second. A positive lift raises the letter because y points down.
            m = m.PreConcat(SKMatrix.CreateRotationDegrees(tilt[i], b.MidX, b.MidY));
            p.Transform(m);
            glyphs.Add(p);
            x += widths[i] + tracking;
        }
        using var all = new SKPath();
        foreach (var gph in glyphs) all.AddPath(gph);
        // Fit the word into the picture, leaving room for the outline and the shadow.
        var bounds = all.Bounds;
        // The tighter side decides. In a 420 px high picture, a word limited by height is 330 px
        // tall and, centred at y = 204, spans 39 to 369, leaving more room below than above.
        var scale = Math.Min((width - 80) / bounds.Width, (height - 90) / bounds.Height);
        var fit = SKMatrix.CreateTranslation(width / 2f, height / 2f - 6)
            .PreConcat(SKMatrix.CreateScale(scale, scale))
            .PreConcat(SKMatrix.CreateTranslation(-bounds.MidX, -bounds.MidY));
        all.Transform(fit);
        // The glyphs need the same matrix as the joined path, or the liquid would not line up with
        // the outlines.
        foreach (var gph in glyphs) gph.Transform(fit);

        using (var shadow = Outline(all, 44))
            Shadow(c, shadow, 0, 12, 8, Hex(0x1D1446, 0.45f));
        // The wide dark outline goes down before the narrower white rim, so a dark margin stays
        // visible around it. Both are made from the joined word, which gives neighbouring letters
        // one shared border.
        using (var outer = Outline(all, 44))
        using (var p = Fill(Hex(0x2A1F63)))
            c.DrawPath(outer, p);
        using (var rim = Outline(all, 26))
        using (var p = Shaded(Linear(0, 60, 0, 360, [SKColors.White, Hex(0xE9E4FF)])))
            c.DrawPath(rim, p);

        for (var i = 0; i < glyphs.Count; i++)
        {
            var gph = glyphs[i];
            var col = LetterColors[i];
            var b = gph.Bounds;
            c.Save();
            // Liquid, crest and inner shade are drawn past the letter's bounds and rely on this
            // clip to cut them to its shape.
            c.ClipPath(gph, SKClipOperation.Intersect, true);
            // Air above the liquid: a pale version of the colour.
            using (var p = Shaded(Linear(0, b.Top, 0, b.Bottom, [col.Lighten(0.75f), col.Lighten(0.55f)])))
                c.DrawRect(b, p);
            // Measured from the top, so 58 percent of the letter's height is liquid. The i * 37
            // term below shifts the wave from letter to letter.
            var level = b.Top + b.Height * 0.42f;
            using var liquid = new SKPath();
            liquid.MoveTo(b.Left - 20, b.Bottom + 20);
            for (var xx = b.Left - 20; xx <= b.Right + 20; xx += 4)
                liquid.LineTo(xx, level + 7 * MathF.Sin((xx + i * 37) / 26f));
            liquid.LineTo(b.Right + 20, b.Bottom + 20);
            liquid.Close();
            using (var p = Shaded(Linear(0, level, 0, b.Bottom, [col.Lighten(0.15f), col, col.Darken(0.18f)], [0f, 0.5f, 1f])))
                c.DrawPath(liquid, p);
            using (var p = Stroke(SKColors.White.A(0.75f), 4))
            {
                using var crest = new SKPath();
                for (var xx = b.Left - 20; xx <= b.Right + 20; xx += 4)
                {
                    // The liquid's top curve again, 2 px lower: half of the 4 px stroke, so the
                    // line's upper edge rests on the surface. Change both formulas together.
                    var yy = level + 7 * MathF.Sin((xx + i * 37) / 26f) + 2;
                    if (xx == b.Left - 20) crest.MoveTo(xx, yy); else crest.LineTo(xx, yy);
                }
                c.DrawPath(crest, p);
            }
            // Bubbles in the liquid.
            var rng = new Rng((uint)(i + 40));
            // Each bubble takes its x, y and radius from the generator in argument order, so
            // reordering them changes the picture.
            using (var p = Stroke(SKColors.White.A(0.7f), 2.5f))
                for (var k = 0; k < 3; k++)
                    c.DrawCircle(rng.Range(b.Left + 20, b.Right - 20), rng.Range(level + 30, b.Bottom - 20), rng.Range(4, 8), p);
            // Inner shade along the edges gives the letters volume.
            using (var p = Stroke(col.Darken(0.35f).A(0.5f), 10).Blurred(4))
                c.DrawPath(gph, p);
            c.Restore();
            Sheen(c, gph, 0.6f, 0.36f);
            // Drawn after the restore, so the outline keeps its full width instead of losing the
            // outer half to the clip.
            using (var p = Stroke(col.Darken(0.45f), 2.5f))
                c.DrawPath(gph, p);
        }
        // A few sparkles around the word.
        foreach (var (sx, sy, r) in sparkles ? new[] { (40f, 70f, 22f), (925f, 60f, 17f), (915f, 370f, 12f), (60f, 375f, 10f) } : [])
        {
            // The positions are fixed for the 960 x 420 wordmark; Icon turns the sparkles off.
            using var sp = Sparkle(sx, sy, r, 0.2f);
            Glow(c, sp, SKColors.White.A(0.8f), 4);
            using var p = Fill(SKColors.White);
            c.DrawPath(sp, p);
        }
        foreach (var gph in glyphs) gph.Dispose();
    });

    /// <summary>
    /// Stroking alone gives a band along the edge, and the union with the path fills the middle.
    /// The fallback returns a copy because merged is disposed on leaving. The caller disposes the
    /// result.
    /// </summary>
    static SKPath Outline(SKPath path, float width)
    {
        var result = StrokeToPath(path, width);
        using var merged = result.Op(path, SKPathOp.Union);
        result.Dispose();
        return merged.Simplify() ?? new SKPath(merged);
    }

    static SKBitmap Splash() => Render(Backgrounds.W, Backgrounds.H, c =>
    {
        // Readme gives this centre as literal text, so change both together.
        const float cx = Backgrounds.W / 2f, cy = 820f;
        using (var p = Shaded(Linear(0, 0, 0, Backgrounds.H, [Hex(0x6FD6FF), Hex(0x7A8CFF), Hex(0xB06CF0)], [0f, 0.55f, 1f])))
        {
            p.IsDither = true;
            c.DrawRect(0, 0, Backgrounds.W, Backgrounds.H, p);
        }
        // Soft sunburst behind the logo.
        for (var i = 0; i < 16; i++)
        {
            // A ray covers 11.25 degrees of each 22.5 degree step, leaving equal gaps. Its
            // gradient fades out at 1100 px, well short of the ray's far edge near 1600.
            var a0 = i * MathF.Tau / 16;
            var a1 = a0 + MathF.Tau / 32;
            using var ray = new SKPath();
            ray.MoveTo(cx, cy);
            ray.LineTo(cx + 1600 * MathF.Cos(a0), cy + 1600 * MathF.Sin(a0));
            ray.LineTo(cx + 1600 * MathF.Cos(a1), cy + 1600 * MathF.Sin(a1));
            ray.Close();
            using var p = Shaded(Radial(cx, cy, 1100, [SKColors.White.A(0.16f), SKColors.White.A(0)]));
            c.DrawPath(ray, p);
        }
        using (var p = Shaded(Radial(cx, cy, 560, [SKColors.White.A(0.45f), SKColors.White.A(0)])))
        {
            p.IsDither = true;
            c.DrawCircle(cx, cy, 560, p);
        }
        // Floating droplets in the liquid colours.
        var rng = new Rng(77);
        for (var i = 0; i < 22; i++)
        {
            var x = rng.Range(40, Backgrounds.W - 40);
            var y = rng.Range(60, Backgrounds.H - 60);
            // Keeps y from 490 to 1150 clear for the logo, so fewer than 22 droplets may appear. A
            // skipped one draws no size or colour from the generator, so changing this test also
            // changes the droplets that follow.
            if (MathF.Abs(y - cy) < 330) continue;
            var r = rng.Range(10, 26);
            var col = LetterColors[(int)(rng.NextUInt() % (uint)LetterColors.Length)];
            using var d = Drop(x, y, r);
            Shadow(c, d, 0, 4, 4, SKColors.Black.A(0.12f));
            using (var p = Shaded(Radial(x - r * 0.3f, y - r * 0.3f, r * 2, [col.Lighten(0.5f), col, col.Darken(0.2f)])))
                c.DrawPath(d, p);
            using (var p = Fill(SKColors.White.A(0.8f)))
                c.DrawOval(x - r * 0.35f, y - r * 0.1f, r * 0.18f, r * 0.32f, p);
        }
        // Painted last so that it darkens everything below it. The black starts at 0.6 x 0.75 =
        // 0.45 of the height from the centre; the middle of the top edge, at 0.5, gets about 3
        // percent.
        using (var p = Shaded(Radial(cx, Backgrounds.H / 2f, Backgrounds.H * 0.75f, [SKColors.Black.A(0), SKColors.Black.A(0), SKColors.Black.A(0.18f)], [0f, 0.6f, 1f])))
            c.DrawRect(0, 0, Backgrounds.W, Backgrounds.H, p);
    });
}
