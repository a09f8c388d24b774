/*
 * Supplies colours, paints, gradients, paths and simple effects as short static calls, plus a
 * seeded random generator and a rectangle helper. Bitmaps, paints, shaders and paths come back as
 * new objects that the caller owns, usually held in a using. Render is the frame for a picture: it
 * makes a clear bitmap, runs the drawing callback and returns the result. The drawing helpers such
 * as Shadow, FillV and Sheen paint on the caller's canvas and leave its transform and clip as they
 * found them. Angles are in degrees and y grows downwards, so -90 points up and positive sweeps
 * run clockwise.
 */
using SkiaSharp;

namespace Vexlo.ArtGen;

/// <summary>Small drawing vocabulary shared by every generator.</summary>
public static class Draw
{
    public static SKBitmap NewBitmap(int w, int h)
    {
        var bmp = new SKBitmap(new SKImageInfo(w, h, SKColorType.Rgba8888, SKAlphaType.Premul));
        bmp.Erase(SKColors.Transparent);
        return bmp;
    }

    public static SKBitmap Render(int w, int h, Action<SKCanvas> draw)
    {
        var bmp = NewBitmap(w, h);
        using var canvas = new SKCanvas(bmp);
        // The canvas lives only for this callback and must not be kept by it; the bitmap outlives
        // it and belongs to the caller.
        draw(canvas);
        canvas.Flush();
        return bmp;
    }

    /// <summary>
    /// The byte casts keep the lowest eight bits of each shift, so anything above 0xFFFFFF in rgb
    /// is ignored and opacity comes from alpha alone. An alpha of 0.5 gives 127.5, rounded to 128.
    /// </summary>
    public static SKColor Hex(uint rgb, float alpha = 1f) =>
        new((byte)(rgb >> 16), (byte)(rgb >> 8), (byte)rgb, (byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));

    /// <summary>
    /// Expects six hex digits with or without a leading #. Extra leading digits are dropped by Hex,
    /// so "#807A58E0" gives an opaque 7A58E0. Text that isn't hex makes the conversion throw.
    /// </summary>
    public static SKColor Parse(string html) => Hex(Convert.ToUInt32(html.TrimStart('#'), 16));

    /// <summary>
    /// Replaces the alpha rather than scaling it, so a half transparent colour with A(1) becomes
    /// opaque.
    /// </summary>
    public static SKColor A(this SKColor c, float alpha) => c.WithAlpha((byte)Math.Clamp(MathF.Round(alpha * 255f), 0, 255));

    public static SKColor Mix(SKColor a, SKColor b, float t)
    {
        // The difference is taken as an int, so it may be negative: from 200 to 100 at t = 0.25
        // gives 175. A t outside 0 to 1 overshoots and is then clamped per channel.
        byte L(byte x, byte y) => (byte)Math.Clamp(MathF.Round(x + (y - x) * t), 0, 255);
        return new SKColor(L(a.Red, b.Red), L(a.Green, b.Green), L(a.Blue, b.Blue), L(a.Alpha, b.Alpha));
    }

    /// <summary>
    /// White takes on the colour's own alpha first, so mixing changes the shade but not the
    /// opacity. Darken does the same with black.
    /// </summary>
    public static SKColor Lighten(this SKColor c, float t) => Mix(c, SKColors.White.WithAlpha(c.Alpha), t);
    public static SKColor Darken(this SKColor c, float t) => Mix(c, SKColors.Black.WithAlpha(c.Alpha), t);

    public static SKColor Hsv(float hueDeg, float s, float v, float alpha = 1f)
    {
        // The double modulo brings negative hues into range as well: -30 becomes 330 and 390
        // becomes 30. Saturation and value come in as 0 to 1, whereas FromHsv wants 0 to 100.
        var c = SKColor.FromHsv(((hueDeg % 360) + 360) % 360, s * 100, v * 100);
        return c.A(alpha);
    }

    public static SKPaint Fill(SKColor c) => new() { IsAntialias = true, Color = c, Style = SKPaintStyle.Fill };

    public static SKPaint Stroke(SKColor c, float width) => new()
    {
        IsAntialias = true, Color = c, Style = SKPaintStyle.Stroke, StrokeWidth = width,
        StrokeCap = SKStrokeCap.Round, StrokeJoin = SKStrokeJoin.Round,
    };

    public static SKPaint Shaded(SKShader shader) => new() { IsAntialias = true, Shader = shader, Style = SKPaintStyle.Fill };

    /// <summary>
    /// Changes and returns the same paint, so the result may be ignored, as Glow does. A sigma of 0
    /// adds no filter, which leaves edges sharp.
    /// </summary>
    public static SKPaint Blurred(this SKPaint p, float sigma)
    {
        if (sigma > 0)
            p.MaskFilter = SKMaskFilter.CreateBlur(SKBlurStyle.Normal, sigma);
        return p;
    }

    /// <summary>
    /// Without pos the colours are spread evenly; with it, there must be one position per colour.
    /// Beyond the two end points the end colours continue.
    /// </summary>
    public static SKShader Linear(float x0, float y0, float x1, float y1, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateLinearGradient(new SKPoint(x0, y0), new SKPoint(x1, y1), colors, pos, SKShaderTileMode.Clamp);

    /// <summary>
    /// The lower limit keeps the radius above zero, since a gradient needs some extent.
    /// </summary>
    public static SKShader Radial(float cx, float cy, float r, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateRadialGradient(new SKPoint(cx, cy), Math.Max(r, 0.01f), colors, pos, SKShaderTileMode.Clamp);

    public static SKShader Sweep(float cx, float cy, SKColor[] colors, float[]? pos = null) =>
        SKShader.CreateSweepGradient(new SKPoint(cx, cy), colors, pos);

    /// <summary>Rectangle with only the two lower corners rounded (a tube's inside or outside).</summary>
    public static SKPath RoundedBottomRect(float l, float t, float r, float b, float radius)
    {
        // Limits the radius so that the two corner arcs can't cross or rise above the top edge. A
        // shape 20 wide gets at most 10, which turns its bottom into a half circle.
        radius = Math.Min(radius, Math.Min((r - l) / 2, b - t));
        var p = new SKPath();
        p.MoveTo(l, t);
        p.LineTo(r, t);
        p.LineTo(r, b - radius);
        p.ArcTo(new SKRect(r - 2 * radius, b - 2 * radius, r, b), 0, 90, false);
        p.LineTo(l + radius, b);
        p.ArcTo(new SKRect(l, b - 2 * radius, l + 2 * radius, b), 90, 90, false);
        p.Close();
        return p;
    }

    public static SKPath RoundRect(float l, float t, float r, float b, float radius)
    {
        var p = new SKPath();
        p.AddRoundRect(new SKRect(l, t, r, b), radius, radius);
        return p;
    }

    public static SKPath Circle(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.AddCircle(cx, cy, r);
        return p;
    }

    public static SKPath Ellipse(float cx, float cy, float rx, float ry)
    {
        var p = new SKPath();
        p.AddOval(new SKRect(cx - rx, cy - ry, cx + rx, cy + ry));
        return p;
    }

    public static SKPath Star(float cx, float cy, float outer, float inner, int points, float rotDeg = -90, float roundness = 0)
    {
        var p = new SKPath();
        for (var i = 0; i < points * 2; i++)
        {
            // Even steps are tips and odd steps are notches, 180 / points degrees apart. With 5
            // points that is 36 degrees, and the first tip points straight up by default.
            var r = i % 2 == 0 ? outer : inner;
            var a = (rotDeg + i * 180f / points) * MathF.PI / 180f;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return roundness > 0 ? Rounded(p, roundness) : p;
    }

    /// <summary>The shape with its corners rounded off to <paramref name="radius"/>; takes over
    /// <paramref name="path"/> and disposes it.</summary>
    public static SKPath Rounded(SKPath path, float radius)
    {
        using var fx = SKPathEffect.CreateCorner(radius);
        // GetFillPath applies the corner effect and writes the result as plain geometry, so it can
        // be used in path operations. Fill style keeps the shape from being widened by a stroke.
        using var paint = new SKPaint { PathEffect = fx, Style = SKPaintStyle.Fill };
        var result = new SKPath();
        paint.GetFillPath(path, result);
        path.Dispose();
        return result;
    }

    /// <summary>The outline of a line <paramref name="width"/> wide drawn along <paramref name="path"/>, as a shape to fill.</summary>
    public static SKPath StrokeToPath(SKPath path, float width, SKStrokeCap cap = SKStrokeCap.Round)
    {
        // Only width, cap and join matter here, not the colour. Unlike Rounded, this leaves the
        // given path alive and still owned by the caller.
        using var p = Stroke(SKColors.White, width);
        p.StrokeCap = cap;
        var result = new SKPath();
        p.GetFillPath(path, result);
        return result;
    }

    public static SKPath Polygon(float cx, float cy, float r, int sides, float rotDeg = -90)
    {
        var p = new SKPath();
        for (var i = 0; i < sides; i++)
        {
            var a = (rotDeg + i * 360f / sides) * MathF.PI / 180f;
            var x = cx + r * MathF.Cos(a);
            var y = cy + r * MathF.Sin(a);
            if (i == 0) p.MoveTo(x, y); else p.LineTo(x, y);
        }
        p.Close();
        return p;
    }

    /// <summary>Heart centred on (cx, cy), about size wide.</summary>
    public static SKPath Heart(float cx, float cy, float size)
    {
        // The second curve mirrors the first about cx. Its control points reach 1.25 s sideways,
        // but the curve gets only to about 0.83 s, so the drawn heart is nearer 0.83 of size wide.
        var s = size / 2f;
        var p = new SKPath();
        p.MoveTo(cx, cy + s * 0.95f);
        p.CubicTo(cx - s * 1.25f, cy + s * 0.05f, cx - s * 0.95f, cy - s * 1.05f, cx, cy - s * 0.45f);
        p.CubicTo(cx + s * 0.95f, cy - s * 1.05f, cx + s * 1.25f, cy + s * 0.05f, cx, cy + s * 0.95f);
        p.Close();
        return p;
    }

    /// <summary>Four-pointed sparkle with concave sides.</summary>
    public static SKPath Sparkle(float cx, float cy, float r, float waist = 0.22f)
    {
        var p = new SKPath();
        // Sets how far the sides are pulled in. With r = 10 and 0.22 the control point is 2.2 from
        // the centre on both axes, and the middle of a side passes at (0 + 4.4 + 10) / 4 = 3.6. At
        // 0.5 the sides are straight, above that they bulge.
        var w = r * waist;
        p.MoveTo(cx, cy - r);
        p.QuadTo(cx + w, cy - w, cx + r, cy);
        p.QuadTo(cx + w, cy + w, cx, cy + r);
        p.QuadTo(cx - w, cy + w, cx - r, cy);
        p.QuadTo(cx - w, cy - w, cx, cy - r);
        p.Close();
        return p;
    }

    public static SKPath Drop(float cx, float cy, float r)
    {
        var p = new SKPath();
        p.MoveTo(cx, cy - r * 1.7f);
        p.CubicTo(cx + r * 0.5f, cy - r * 0.9f, cx + r, cy - r * 0.45f, cx + r, cy + r * 0.1f);
        // The lower half is half a circle centred 0.1 r below cy; the curves on either side lead
        // up to the tip. The drop therefore reaches from 1.7 r above cy to 1.1 r below.
        p.ArcTo(new SKRect(cx - r, cy - r * 0.9f, cx + r, cy + r * 1.1f), 0, 180, false);
        p.CubicTo(cx - r, cy - r * 0.45f, cx - r * 0.5f, cy - r * 0.9f, cx, cy - r * 1.7f);
        p.Close();
        return p;
    }

    public static SKPath Transformed(SKPath path, SKMatrix m)
    {
        // Works on a copy, so one shape can be placed several times.
        var p = new SKPath(path);
        p.Transform(m);
        return p;
    }

    /// <summary>Soft drop shadow of a shape.</summary>
    public static void Shadow(SKCanvas c, SKPath path, float dx, float dy, float sigma, SKColor color)
    {
        // Paints only the shadow, so it has to be called before the shape itself is drawn over it.
        using var p = Fill(color).Blurred(sigma);
        c.Save();
        c.Translate(dx, dy);
        c.DrawPath(path, p);
        c.Restore();
    }

    public static void Glow(SKCanvas c, SKPath path, SKColor color, float sigma, float strokeWidth = 0)
    {
        using var p = strokeWidth > 0 ? Stroke(color, strokeWidth) : Fill(color);
        p.Blurred(sigma);
        c.DrawPath(path, p);
    }

    /// <summary>Fills a shape with a vertical gradient top..bottom of its bounds.</summary>
    public static void FillV(SKCanvas c, SKPath path, SKColor top, SKColor bottom, float[]? pos = null, SKColor[]? more = null)
    {
        // Bounds also encloses control points, so on a curved shape the gradient may begin or end
        // a little outside the visible edge. When more is given it replaces top and bottom
        // entirely, and pos must match its length.
        var b = path.Bounds;
        var colors = more ?? [top, bottom];
        using var p = Shaded(Linear(0, b.Top, 0, b.Bottom, colors, pos));
        c.DrawPath(path, p);
    }

    public static void FillH(SKCanvas c, SKPath path, SKColor[] colors, float[]? pos = null)
    {
        var b = path.Bounds;
        using var p = Shaded(Linear(b.Left, 0, b.Right, 0, colors, pos));
        c.DrawPath(path, p);
    }

    /// <summary>Glossy highlight on the upper part of a shape: a soft white sheen clipped to it.</summary>
    public static void Sheen(SKCanvas c, SKPath path, float strength = 0.55f, float portion = 0.5f)
    {
        var b = path.Bounds;
        c.Save();
        c.ClipPath(path, SKClipOperation.Intersect, true);
        var inset = b.Width * 0.12f;
        // For a shape 100 by 100 with the default portion, the sheen covers 12 to 88 across and 6
        // to 50 down with ends rounded by 22. The portion has to stay above 0.06, where the sheen
        // starts.
        var r = new SKRect(b.Left + inset, b.Top + b.Height * 0.06f, b.Right - inset, b.Top + b.Height * portion);
        using var p = Shaded(Linear(0, r.Top, 0, r.Bottom, [SKColors.White.A(strength), SKColors.White.A(0)]));
        c.DrawRoundRect(r, r.Height / 2, r.Height / 2, p);
        c.Restore();
    }

    public static SKTypeface Font(string file)
    {
        var path = Path.Combine(AppContext.BaseDirectory, "Fonts", file);
        // FromFile returns null when it can't load the font, and this turns that into an exception
        // naming the path. Fonts are looked up beside the program, not in the current directory.
        return SKTypeface.FromFile(path) ?? throw new FileNotFoundException("font missing", path);
    }
}

/// <summary>Deterministic pseudo-random numbers (xorshift), so every run draws the same picture.</summary>
public sealed class Rng(uint seed)
{
    /// <summary>
    /// Shifting and xoring zero yields zero for ever, so a zero seed is swapped for a fixed one.
    /// From any other start the state never reaches zero. Each draw moves the state on, so an extra
    /// call changes all the numbers after it.
    /// </summary>
    uint _s = seed == 0 ? 0x9E3779B9u : seed;

    public uint NextUInt()
    {
        _s ^= _s << 13;
        _s ^= _s >> 17;
        _s ^= _s << 5;
        return _s;
    }

    /// <summary>
    /// Keeps the upper 24 bits, which a float holds exactly, and divides by 2 to the 24th. The
    /// result starts at 0 and stays below 1; using all 32 bits could round up to 1.
    /// </summary>
    public float Next() => (NextUInt() >> 8) / 16777216f;
    public float Range(float a, float b) => a + (b - a) * Next();
}

public static class RectExtensions
{
    public static SKRect WithOffset(this SKRect r, float dx, float dy) => SKRect.Create(r.Left + dx, r.Top + dy, r.Width, r.Height);
}
