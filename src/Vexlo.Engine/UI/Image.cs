/*
 * Draws a sprite or a flat colour into a node's rectangle: whole, cut to a fill amount, or as a
 * nine-part slice whose corners keep their proportions. Draw works out the final colour and sets
 * the blend mode around DrawBody, which fits the rectangle and picks the drawing path by Type.
 * Sliced images go on to DrawSliced, and plain ones may carry a TiledPattern. Node rectangles have
 * y running up while sprite regions have y running down, so the vertical source ranges are flipped
 * throughout.
 */
using System.Numerics;

namespace Vexlo.Engine.UI;

public enum ImageType { Simple, Sliced, Filled }
public enum FillMethod { Vertical, Horizontal }

/// <summary>Draws a sprite (or a solid colour when there is none) over the node's rectangle.</summary>
public sealed class Image : Graphic
{
    public Sprite? Sprite { get; set; }
    public ImageType Type { get; set; } = ImageType.Simple;
    /// <summary>
    /// Read only when Type is Filled.
    /// </summary>
    public FillMethod FillMethod { get; set; } = FillMethod.Vertical;
    /// <summary>Filled images show this part, from the bottom (vertical) or the left (horizontal).</summary>
    public float FillAmount { get; set; } = 1f;
    public bool PreserveAspect { get; set; }
    /// <summary>Multiplier of the sprite's pixels to canvas units for the 9-slice borders.</summary>
    public float BorderScale { get; set; } = 1f;
    public BlendMode Blend { get; set; } = BlendMode.Alpha;
    /// <summary>A picture repeated over a simple image (a background's drifting pattern).</summary>
    public TiledPattern? Pattern { get; set; }

    public void SetNativeSize()
    {
        // Without a sprite the node keeps its size.
        if (Sprite != null) Node.Size = Sprite.NativeSize;
    }

    public override void Draw(RenderContext ctx)
    {
        var c = DrawColor(ctx);
        // A nearly transparent image is skipped, but a mask must still reach the backend even at
        // zero alpha.
        if (c.A <= 0.001f && Blend != BlendMode.Mask) return;
        if (Blend != BlendMode.Alpha)
        {
            ctx.Backend.SetBlendMode(Blend);
            // The finally block puts Alpha back even if drawing throws; otherwise the graphics
            // drawn next would inherit this blend mode.
            try { DrawBody(ctx, c); }
            finally { ctx.Backend.SetBlendMode(BlendMode.Alpha); }
            return;
        }
        DrawBody(ctx, c);
    }

    void DrawBody(RenderContext ctx, Color c)
    {
        var m = Node.WorldMatrix;
        var r = Node.LocalRect;
        var tex = Sprite?.Texture;
        var src = Sprite?.Region ?? default;
        // The size checks keep the aspect division away from zero. A 200x100 region in a 300x100
        // rectangle has aspect 2 against 3, so the width becomes 200 and the picture moves 50 to
        // the right to stay centred.
        if (PreserveAspect && Sprite != null && src.Width > 0 && src.Height > 0)
        {
            float aspect = src.Width / src.Height;
            if (r.Width / r.Height > aspect)
            {
                float w = r.Height * aspect;
                r = new RectF(r.X + (r.Width - w) / 2, r.Y, w, r.Height);
            }
            else
            {
                float h = r.Width / aspect;
                r = new RectF(r.X, r.Y + (r.Height - h) / 2, r.Width, h);
            }
        }
        switch (Type)
        {
            case ImageType.Filled:
            {
                float f = Math.Clamp(FillAmount, 0f, 1f);
                if (f <= 0) return;
                if (FillMethod == FillMethod.Vertical)
                {
                    var dst = new RectF(r.X, r.Y, r.Width, r.Height * f);
                    // The source is cut by the same share as the rectangle, so the picture is
                    // revealed rather than squashed. With f = 0.25 and a region 100 high, it
                    // starts 75 down and takes the bottom 25.
                    var s = new RectF(src.X, src.Y + src.Height * (1 - f), src.Width, src.Height * f);
                    Quad(ctx, tex, s, m, dst, c);
                }
                else
                {
                    var dst = new RectF(r.X, r.Y, r.Width * f, r.Height);
                    var s = new RectF(src.X, src.Y, src.Width * f, src.Height);
                    Quad(ctx, tex, s, m, dst, c);
                }
                return;
            }
            // A sliced image with no sprite or no border falls through to the default case and is
            // drawn as a simple one.
            case ImageType.Sliced when Sprite != null && Sprite.Border != Vector4.Zero:
                DrawSliced(ctx, tex!, src, Sprite.Border, m, r, c);
                return;
            default:
                // The pattern needs its own sprite and Alpha blending. Its alpha follows the group
                // alpha but not this image's Color or Tint, and its grid starts from the rectangle
                // after aspect fitting.
                if (Pattern is { Sprite: { } ps } p && Blend == BlendMode.Alpha)
                {
                    var pc = p.Color;
                    ctx.Backend.DrawPatterned(tex, src, m, r, c,
                        new PatternDraw(ps.Texture, ps.Region, p.Tile, r.Min + p.Offset, pc with { A = pc.A * ctx.Alpha }));
                }
                else Quad(ctx, tex, src, m, r, c);
                return;
        }
    }

    void DrawSliced(RenderContext ctx, Texture tex, RectF src, Vector4 b, Matrix3x2 m, RectF r, Color c)
    {
        // b: left, bottom, right, top in sprite pixels
        float l = b.X * BorderScale, bo = b.Y * BorderScale, ri = b.Z * BorderScale, t = b.W * BorderScale;
        // One factor shrinks all four borders when an opposite pair would overlap. Borders of 50
        // and 50 in a width of 60 give k = 0.6, so each becomes 30 and the middle column vanishes.
        // The inner Max avoids dividing by zero.
        float k = MathF.Min(1, MathF.Min(r.Width / MathF.Max(1, l + ri), r.Height / MathF.Max(1, bo + t)));
        l *= k; bo *= k; ri *= k; t *= k;
        ReadOnlySpan<float> dx = [r.X, r.X + l, r.XMax - ri, r.XMax];
        ReadOnlySpan<float> dy = [r.Y, r.Y + bo, r.YMax - t, r.YMax];
        // source y runs down from the top
        ReadOnlySpan<float> sx = [src.X, src.X + b.X, src.XMax - b.Z, src.XMax];
        ReadOnlySpan<float> sy = [src.YMax, src.YMax - b.Y, src.Y + b.W, src.Y];
        for (int i = 0; i < 3; i++)
            for (int j = 0; j < 3; j++)
            {
                var dst = new RectF(dx[i], dy[j], dx[i + 1] - dx[i], dy[j + 1] - dy[j]);
                // Columns or rows squeezed to nothing are skipped.
                if (dst.Width <= 0 || dst.Height <= 0) continue;
                // sy falls as j rises, so the upper edge of the source piece is sy[j + 1].
                var s = new RectF(sx[i], sy[j + 1], sx[i + 1] - sx[i], sy[j] - sy[j + 1]);
                Quad(ctx, tex, s, m, dst, c);
            }
    }
}

/// <summary>A picture repeated over an image in tiles of <see cref="Tile"/> units; the tile grid starts
/// <see cref="Offset"/> units from the image's lower-left corner.</summary>
public sealed class TiledPattern
{
    /// <summary>
    /// While this is null the image is drawn without the pattern.
    /// </summary>
    public Sprite? Sprite { get; set; }
    public Vector2 Tile { get; set; }
    public Vector2 Offset { get; set; }
    public Color Color { get; set; } = Color.White;
}
