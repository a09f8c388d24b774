using System.Numerics;
using Vexlo.Engine;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>Pictures and colours of the dialogs: the interface kit's panels and buttons (with their 9-slice
/// borders), and a few line icons drawn into textures at first use.</summary>
public static class PopupArt
{
    public const string Panel = "Image/UI/panel";
    public const string PanelInner = "Image/UI/panel_inner";
    public const string ButtonPrimary = "Image/UI/btn_primary";
    public const string ButtonSecondary = "Image/UI/btn_secondary";
    public const string ButtonDanger = "Image/UI/btn_danger";
    public const string ButtonClose = "Image/UI/btn_close";

    public static readonly Color Ink = new(0.29f, 0.23f, 0.47f);
    public static readonly Color Accent = new(0.42f, 0.31f, 0.85f);
    public static readonly Color Dim = new(0.05f, 0.03f, 0.12f, 0.62f);
    // what a missing kit picture is drawn as, so a dialog stays readable
    public static readonly Color PanelFallback = new(0.98f, 0.97f, 1f);
    public static readonly Color PrimaryFallback = new(0.30f, 0.75f, 0.40f);
    public static readonly Color DangerFallback = new(0.93f, 0.33f, 0.40f);
    public static readonly Color SecondaryFallback = new(0.25f, 0.58f, 0.92f);

    /// <summary>Declares the 9-slice borders of the kit's stretchable pictures (left, bottom, right, top pixels).</summary>
    public static void DeclareBorders(ResourceLoader res)
    {
        res.SetSpriteBorder(Panel, new Vector4(64, 64, 64, 64));
        res.SetSpriteBorder(PanelInner, new Vector4(32, 32, 32, 32));
        foreach (var b in new[] { ButtonPrimary, ButtonSecondary, ButtonDanger })
            res.SetSpriteBorder(b, new Vector4(56, 56, 56, 40));
    }

    public static Sprite? Load(string path) => Game.Current.Resources.Load<Sprite>(path);

    /// <summary>A white line icon (tint it with the image colour), drawn once per game.</summary>
    public static Sprite Icon(IconShape shape)
    {
        var res = Game.Current.Resources;
        var path = "Popup/Icon/" + shape;
        var hit = res.Load<Sprite>(path);
        if (hit != null) return hit;
        var sprite = Draw(shape, 192);
        res.AddSprite(path, sprite);
        return sprite;
    }

    static Sprite Draw(IconShape shape, int size)
    {
        var pixels = PixelCanvas.WhiteMask(size, p => Cover(Distance(shape, p) * size));
        var tex = new Texture("Popup/Icon/" + shape, size, size, null) { Pixels = pixels };
        return new Sprite(shape.ToString(), tex);
    }

    /// <summary>Signed distance (in icon widths) from the point to the shape's outline; negative inside.</summary>
    static float Distance(IconShape shape, Vector2 p)
    {
        const float w = 0.055f; // half the stroke width
        switch (shape)
        {
            case IconShape.Cross:
                return MathF.Min(Segment(p, new(0.22f, 0.22f), new(0.78f, 0.78f)), Segment(p, new(0.22f, 0.78f), new(0.78f, 0.22f))) - 0.085f;
            case IconShape.Check:
                return MathF.Min(Segment(p, new(0.18f, 0.52f), new(0.42f, 0.28f)), Segment(p, new(0.42f, 0.28f), new(0.84f, 0.74f))) - 0.08f;
            case IconShape.Exit:
            {
                // an open door frame and an arrow leaving it
                float frame = MathF.Min(MathF.Min(
                    Segment(p, new(0.52f, 0.82f), new(0.18f, 0.82f)),
                    Segment(p, new(0.18f, 0.82f), new(0.18f, 0.18f))),
                    Segment(p, new(0.18f, 0.18f), new(0.52f, 0.18f)));
                float arrow = MathF.Min(MathF.Min(
                    Segment(p, new(0.40f, 0.50f), new(0.86f, 0.50f)),
                    Segment(p, new(0.86f, 0.50f), new(0.69f, 0.67f))),
                    Segment(p, new(0.86f, 0.50f), new(0.69f, 0.33f)));
                return MathF.Min(frame, arrow) - w;
            }
            case IconShape.Globe:
            {
                var c = new Vector2(0.5f, 0.5f);
                float r = 0.36f;
                float ring = MathF.Abs(Vector2.Distance(p, c) - r);
                float meridian = MathF.Abs(Ellipse(p - c, r * 0.42f, r));
                float equator = Segment(p, new(0.5f - r, 0.5f), new(0.5f + r, 0.5f));
                float inside = Vector2.Distance(p, c) - r;
                float lat = MathF.Max(MathF.Min(MathF.Abs(p.Y - 0.5f - r * 0.5f), MathF.Abs(p.Y - 0.5f + r * 0.5f)), inside);
                return MathF.Min(MathF.Min(ring, meridian), MathF.Min(equator, lat)) - w * 0.8f;
            }
            case IconShape.Dot:
                return Vector2.Distance(p, new(0.5f, 0.5f)) - 0.46f;
            case IconShape.Cloud:
            {
                // a cloud outline with an arrow rising through it
                float body = MathF.Min(MathF.Min(
                    Vector2.Distance(p, new(0.34f, 0.50f)) - 0.15f,
                    Vector2.Distance(p, new(0.54f, 0.60f)) - 0.20f),
                    MathF.Min(Vector2.Distance(p, new(0.72f, 0.49f)) - 0.14f, RoundRect(p, new Vector2(0.20f, 0.36f), new Vector2(0.86f, 0.50f), 0.12f)));
                float arrow = MathF.Min(MathF.Min(
                    Segment(p, new(0.53f, 0.22f), new(0.53f, 0.52f)),
                    Segment(p, new(0.53f, 0.52f), new(0.42f, 0.41f))),
                    Segment(p, new(0.53f, 0.52f), new(0.64f, 0.41f)));
                return MathF.Min(MathF.Abs(body), arrow) - w;
            }
            case IconShape.Person:
            {
                float head = MathF.Abs(Vector2.Distance(p, new(0.5f, 0.66f)) - 0.15f);
                // shoulders: the upper half of an ellipse outline
                float shoulders = MathF.Max(MathF.Abs(Ellipse(p - new Vector2(0.5f, 0.18f), 0.30f, 0.26f)), 0.18f - p.Y);
                float floor = Segment(p, new(0.2f, 0.18f), new(0.8f, 0.18f));
                return MathF.Min(head, MathF.Min(shoulders, floor)) - w;
            }
            default:
                return 1;
        }
    }
}

public enum IconShape { Cross, Check, Exit, Globe, Dot, Cloud, Person }
