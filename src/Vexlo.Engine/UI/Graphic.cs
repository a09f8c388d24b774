using System.Numerics;

namespace Vexlo.Engine.UI;

/// <summary>Something visible on the canvas with a colour; a raycast target takes pointer events.</summary>
public abstract class Graphic : Component, IDrawable
{
    public Color Color { get; set; } = Color.White;
    public bool RaycastTarget { get; set; } = true;
    /// <summary>Multiplied with the colour when drawing (controls use it for pressed and disabled states).</summary>
    public Color Tint { get; set; } = Color.White;
    /// <summary>Colour to draw with: colour, tint and the group alpha of the ancestors.</summary>
    protected Color DrawColor(RenderContext ctx)
    {
        var c = Color * Tint;
        return c with { A = c.A * ctx.Alpha };
    }

    public abstract void Draw(RenderContext ctx);

    protected static void Quad(RenderContext ctx, Texture? tex, RectF src, Matrix3x2 m, RectF local, Color c)
    {
        ctx.Backend.DrawQuad(tex, src,
            Vector2.Transform(local.Min, m),
            Vector2.Transform(new Vector2(local.XMax, local.Y), m),
            Vector2.Transform(local.Max, m),
            Vector2.Transform(new Vector2(local.X, local.YMax), m),
            c);
    }
}

/// <summary>Multiplies the alpha of everything under its node; can switch off input for the subtree.</summary>
public sealed class CanvasGroup : Component
{
    float _alpha = 1f;
    public float Alpha { get => _alpha; set => _alpha = Math.Clamp(value, 0f, 1f); }
    public bool Interactable { get; set; } = true;
    public bool BlocksRaycasts { get; set; } = true;
}

/// <summary>Clips the drawing and the pointer hits of its children to its rectangle (axis-aligned in canvas space).</summary>
public sealed class RectMask : Component, IDrawScope
{
    public void BeginScope(RenderContext ctx) => ctx.Backend.PushClip(Node.WorldBounds);
    public void EndScope(RenderContext ctx) => ctx.Backend.PopClip();
}

/// <summary>Draws its node's subtree into an offscreen layer and then the layer with the node's transform, so a
/// rotated group keeps its content clipped exactly to what was drawn (a tube and the liquid inside it).</summary>
public sealed class RenderLayer : Component, IDrawScope
{
    /// <summary>Extra room around the node's rectangle, in canvas units.</summary>
    public float Margin { get; set; } = 8;

    public void BeginScope(RenderContext ctx)
    {
        var r = Node.LocalRect;
        ctx.Backend.BeginLayer(Node.WorldMatrix, new RectF(r.X - Margin, r.Y - Margin, r.Width + 2 * Margin, r.Height + 2 * Margin));
    }

    public void EndScope(RenderContext ctx) => ctx.Backend.EndLayer(ctx.Alpha);
}
