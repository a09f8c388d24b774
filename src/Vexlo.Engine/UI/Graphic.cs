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

    protected static void Quad(RenderContext ctx, Texture? tex, RectF src, Matrix3x2 m, RectF local, Color c) =>
        ctx.Backend.DrawRect(tex, src, m, local, c);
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
    public bool BeginScope(RenderContext ctx)
    {
        ctx.Backend.PushClip(Node.WorldBounds);
        return true;
    }
    public void EndScope(RenderContext ctx) => ctx.Backend.PopClip();
}

/// <summary>Draws its node's subtree into an offscreen layer and then the layer with the node's transform, so a
/// rotated group keeps its content clipped exactly to what was drawn (a tube and the liquid inside it).</summary>
public sealed class RenderLayer : Component, IDrawScope
{
    /// <summary>Extra room around the node's rectangle, in canvas units.</summary>
    public float Margin { get; set; } = 8;

    public bool BeginScope(RenderContext ctx)
    {
        var r = Node.LocalRect;
        // the layer pass and the frame's own pass walk the same frame: the digest is taken once
        int frame = Game.CurrentOrNull?.Time.FrameCount ?? -1;
        if (frame < 0 || frame != _versionFrame) (_version, _versionFrame) = (ContentVersion(), frame);
        return ctx.Backend.BeginLayer(Node.WorldMatrix, new RectF(r.X - Margin, r.Y - Margin, r.Width + 2 * Margin, r.Height + 2 * Margin),
            this, _version);
    }

    int _version, _versionFrame = -1;

    /// <summary>A digest of everything that changes what the subtree draws (not the node's own placement,
    /// which the layer is drawn with).</summary>
    int ContentVersion()
    {
        var h = new HashCode();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++) Digest(children[i], ref h);
        return h.ToHashCode();
    }

    static void Digest(Node n, ref HashCode h)
    {
        h.Add(n.ActiveSelf);
        if (!n.ActiveSelf) return;
        h.Add(n.AnchorMin); h.Add(n.AnchorMax); h.Add(n.Pivot); h.Add(n.AnchoredPosition);
        h.Add(n.SizeDelta); h.Add(n.LocalScale); h.Add(n.Rotation);
        var components = n.Components;
        for (int i = 0; i < components.Count; i++)
        {
            var c = components[i];
            h.Add(c.IsActiveAndEnabled);
            switch (c)
            {
                case Image img:
                    h.Add(img.Sprite); h.Add(img.Color); h.Add(img.Tint); h.Add(img.FillAmount); h.Add(img.Type); h.Add(img.Blend);
                    if (img.Pattern is { } pattern) { h.Add(pattern.Sprite); h.Add(pattern.Tile); h.Add(pattern.Offset); h.Add(pattern.Color); }
                    break;
                case Label l:
                    h.Add(l.Text); h.Add(l.Color); h.Add(l.FontSize); h.Add(l.Font);
                    break;
                case ParticleEmitter p when p.LiveCount > 0:
                    h.Add(Game.CurrentOrNull?.Time.FrameCount ?? 0); // moving particles: always fresh
                    break;
                case CanvasGroup g:
                    h.Add(g.Alpha);
                    break;
            }
        }
        var children = n.Children;
        for (int i = 0; i < children.Count; i++) Digest(children[i], ref h);
    }

    public void EndScope(RenderContext ctx) => ctx.Backend.EndLayer(ctx.Alpha);
}
