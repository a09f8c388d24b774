using System.Numerics;
using Vexlo.Engine;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>Pictures of the result and item screens: the kit's stars, gauge, gift box and coins, and a few
/// shapes drawn into textures at first use (line icons, the light rays behind a prize, a soft glow, a sparkle).</summary>
public static class ResultArt
{
    public const string StarFilled = "Image/UI/star_big_filled";
    public const string StarEmpty = "Image/UI/star_big_empty";
    public const string GaugeFrame = "Image/UI/gauge_frame";
    public const string GaugeFill = "Image/UI/gauge_fill";
    public const string GiftClosed = "Image/UI/gift_closed";
    public const string GiftOpen = "Image/UI/gift_open";
    public const string Coin = "Image/UI/icon_coin";
    public const string CoinBig = "Image/UI/icon_coin_big";
    public const string IconUndo = "Image/UI/icon_undo";
    public const string IconSlot = "Image/UI/icon_add_tube";
    public const string Hand = "Image/Tutorial/hand";

    public static readonly Color GoldText = new(1f, 0.80f, 0.26f);
    /// <summary>Gold digits on a pale card: a deep amber that reads as gold and still stands out from the card.</summary>
    public static readonly Color GoldInk = new(0.62f, 0.35f, 0f);
    public static readonly Color PillColor = new(0.20f, 0.15f, 0.38f, 0.88f);
    public static readonly Color CardColor = new(0.93f, 0.91f, 1f);
    public static readonly Color Warm = new(1f, 0.93f, 0.62f);

    /// <summary>The gauge's pictures stretch along their length only.</summary>
    public static void DeclareBorders(ResourceLoader res)
    {
        res.SetSpriteBorder(GaugeFrame, new Vector4(28, 0, 28, 0));
        res.SetSpriteBorder(GaugeFill, new Vector4(28, 0, 28, 0));
    }

    public static Sprite Icon(ResultIcon shape) => Drawn("Popup/ResultIcon/" + shape, 192, (p, s) => Cover(Distance(shape, p) * s));

    /// <summary>Twelve soft rays fading out from the middle; white, to be tinted.</summary>
    public static Sprite Rays => Drawn("Popup/ResultIcon/Rays", 512, (p, _) =>
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float r = d.Length() * 2;
        if (r >= 1) return 0;
        float a = MathF.Atan2(d.Y, d.X) / (2 * MathF.PI) * 12;
        float wedge = MathF.Max(0, MathF.Cos((a - MathF.Floor(a) - 0.5f) * MathF.PI * 2)) ;
        wedge = MathF.Pow(wedge, 3);
        float fade = MathF.Pow(1 - r, 1.6f);
        return wedge * fade;
    });

    /// <summary>A round glow, brightest in the middle.</summary>
    public static Sprite Glow => Drawn("Popup/ResultIcon/Glow", 256, (p, _) =>
    {
        float r = Vector2.Distance(p, new Vector2(0.5f, 0.5f)) * 2;
        return r >= 1 ? 0 : MathF.Pow(1 - r, 2.2f);
    });

    /// <summary>A four-pointed sparkle.</summary>
    public static Sprite Sparkle => Drawn("Popup/ResultIcon/Sparkle", 96, (p, s) =>
    {
        var d = p - new Vector2(0.5f, 0.5f);
        float x = MathF.Abs(d.X), y = MathF.Abs(d.Y);
        // a concave diamond: the sum of square roots bends the edges inwards
        float k = MathF.Sqrt(x / 0.48f) + MathF.Sqrt(y / 0.48f);
        float core = MathF.Max(0, 1 - d.Length() * 4);
        return Math.Clamp((1 - k) * s * 0.08f, 0, 1) * 0.9f + core * 0.1f;
    });

    /// <summary>A rounded confetti piece.</summary>
    public static Sprite Confetti => Drawn("Popup/ResultIcon/Confetti", 48, (p, s) =>
        Cover(RoundRect(p - new Vector2(0.5f, 0.5f), new Vector2(0.42f, 0.22f), 0.1f) * s));

    /// <summary>A plain white rounded rectangle with crisp edges, 9-sliced; tinted for dark plates and pills.</summary>
    public static Sprite Plate
    {
        get
        {
            const string path = "Popup/ResultIcon/Plate";
            var res = Game.Current.Resources;
            if (res.Load<Sprite>(path) is { } hit) return hit;
            var drawn = Drawn(path + "_pixels", 128, (p, s) => Cover(RoundRect(p - new Vector2(0.5f, 0.5f), new Vector2(0.5f, 0.5f), 0.34f) * s));
            var sprite = new Sprite(path, drawn.Texture, null, new Vector4(48, 48, 48, 48));
            res.AddSprite(path, sprite);
            return sprite;
        }
    }

    static Sprite Drawn(string path, int size, Func<Vector2, float, float> alpha)
    {
        var res = Game.Current.Resources;
        var hit = res.Load<Sprite>(path);
        if (hit != null) return hit;
        var pixels = PixelCanvas.WhiteMask(size, p => alpha(p, size));
        var sprite = new Sprite(path, new Texture(path, size, size, null) { Pixels = pixels });
        res.AddSprite(path, sprite);
        return sprite;
    }

    /// <summary>Signed distance (in icon widths) from the point to the shape; negative inside.</summary>
    static float Distance(ResultIcon shape, Vector2 p)
    {
        const float w = 0.06f; // half the stroke width
        var c = new Vector2(0.5f, 0.5f);
        switch (shape)
        {
            case ResultIcon.Clock:
            {
                float ring = MathF.Abs(Vector2.Distance(p, c) - 0.34f) - w;
                float hands = MathF.Min(Segment(p, c, new(0.5f, 0.72f)), Segment(p, c, new(0.66f, 0.42f))) - w;
                return MathF.Min(ring, hands);
            }
            case ResultIcon.Retry:
            {
                // an arc open at the top right, with its arrowhead pointing on round
                var d = p - c;
                float ang = MathF.Atan2(d.Y, d.X) * 180 / MathF.PI; // -180..180, 0 = right
                float ring = MathF.Abs(d.Length() - 0.30f) - w;
                bool gap = ang > 12 && ang < 62;
                float arc = gap ? MathF.Min(Vector2.Distance(p, At(c, 0.30f, 12)), Vector2.Distance(p, At(c, 0.30f, 62))) - w : ring;
                var tip = At(c, 0.30f, 62);
                float head = Polygon(p, [tip + new Vector2(-0.02f, 0.17f), tip + new Vector2(0.17f, -0.03f), tip + new Vector2(-0.09f, -0.09f)]);
                return MathF.Min(arc, head);
            }
            case ResultIcon.Infinity:
            {
                // two loops joined in the middle
                float l = MathF.Abs(Ellipse(p - new Vector2(0.31f, 0.5f), 0.19f, 0.15f)) - w;
                float r = MathF.Abs(Ellipse(p - new Vector2(0.69f, 0.5f), 0.19f, 0.15f)) - w;
                return MathF.Min(l, r);
            }
            case ResultIcon.Crown:
                return Polygon(p, [new(0.16f, 0.26f), new(0.84f, 0.26f), new(0.90f, 0.72f), new(0.67f, 0.50f), new(0.5f, 0.80f), new(0.33f, 0.50f), new(0.10f, 0.72f)]) - 0.01f;
            case ResultIcon.Flag:
            {
                float pole = Segment(p, new(0.26f, 0.14f), new(0.26f, 0.86f)) - w;
                float cloth = Polygon(p, [new(0.30f, 0.84f), new(0.80f, 0.70f), new(0.30f, 0.52f)]) - 0.015f;
                return MathF.Min(pole, cloth);
            }
            case ResultIcon.Bag:
            {
                float body = RoundRect(p - new Vector2(0.5f, 0.40f), new Vector2(0.30f, 0.24f), 0.06f);
                float handle = MathF.Max(MathF.Abs(Vector2.Distance(p, new(0.5f, 0.64f)) - 0.14f) - w * 0.8f, 0.64f - p.Y);
                return MathF.Min(body, handle);
            }
            case ResultIcon.Tube:
            {
                // a test tube with its liquid
                float glass = MathF.Abs(RoundRect(p - new Vector2(0.5f, 0.46f), new Vector2(0.13f, 0.34f), 0.13f)) - w * 0.8f;
                float liquid = RoundRect(p - new Vector2(0.5f, 0.33f), new Vector2(0.08f, 0.16f), 0.08f);
                float lip = Segment(p, new(0.30f, 0.82f), new(0.70f, 0.82f)) - w * 0.8f;
                return MathF.Min(MathF.Min(glass, liquid), lip);
            }
            default:
                return 1;
        }
    }

    static Vector2 At(Vector2 c, float r, float degrees)
    {
        float a = degrees * MathF.PI / 180;
        return c + new Vector2(MathF.Cos(a), MathF.Sin(a)) * r;
    }
}

public enum ResultIcon { Clock, Retry, Infinity, Crown, Flag, Bag, Tube }
