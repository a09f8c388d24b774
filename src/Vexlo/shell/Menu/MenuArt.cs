/*
 * Paints the menu's sprites from signed distances and keeps them in the resource table of the
 * current game. Icon and Switch follow the same path: look the sprite up by its path, paint it on
 * a miss, register it under that path and return it. For an icon, Distance gives the shape in a
 * unit square with y pointing up, negative inside and positive outside. There a minimum joins two
 * parts, and a maximum with a negated part cuts that part out. Both entry points go through
 * Game.Current, so a game has to be running.
 */
using System.Numerics;
using Vexlo.Engine;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>
/// The member name becomes part of the resource path, for example "Menu/Icon/Gift", and Distance
/// needs a case for each member, or its picture comes out blank.
/// </summary>
public enum MenuIcon { Trophy, Share, People, Question, Stages, Palette, Star, Gift, Document }

/// <summary>Pictures of the menu, the agreement and the achievement screens, drawn once per game: white line icons
/// to tint, and the two switch plates (on: warm cream with an amber rim; off: pale grey).</summary>
public static class MenuArt
{
    /// <summary>
    /// The two plate paths serve both as lookup keys in the resource table and as sprite names.
    /// </summary>
    public const string SwitchOn = "Menu/switch_on";
    public const string SwitchOff = "Menu/switch_off";

    public static Sprite Icon(MenuIcon shape)
    {
        var res = Game.Current.Resources;
        var path = "Menu/Icon/" + shape;
        // Whatever is already registered under the path wins, so later callers share one Sprite.
        // Tint the Image that shows it, because a change to the sprite itself would appear
        // wherever it is used.
        if (res.Load<Sprite>(path) is { } hit) return hit;
        const int size = 160;
        // Distance answers in units of the square, and multiplying by the size turns that into
        // pixels, the scale Cover needs for its edge: 0.01 of the square is 1.6 pixels here.
        var pixels = PixelCanvas.WhiteMask(size, p => Cover(Distance(shape, p) * size));
        var sprite = new Sprite(shape.ToString(), new Texture(path, size, size, null) { Pixels = pixels });
        res.AddSprite(path, sprite);
        return sprite;
    }

    /// <summary>A switch plate: a rounded card with a rim, stretchable by its 40-pixel border.</summary>
    public static Sprite Switch(bool on)
    {
        var res = Game.Current.Resources;
        var path = on ? SwitchOn : SwitchOff;
        if (res.Load<Sprite>(path) is { } hit) return hit;
        const int size = 128;
        var fill = on ? new Color(1f, 0.965f, 0.89f) : new Color(0.93f, 0.93f, 0.95f);
        var rim = on ? new Color(0.96f, 0.66f, 0.22f) : new Color(0.78f, 0.78f, 0.82f);
        var shadow = on ? new Color(0.86f, 0.52f, 0.12f) : new Color(0.66f, 0.66f, 0.71f);
        var pixels = PixelCanvas.Paint(size, size, (x, y) =>
        {
            // Samples the middle of the pixel and flips the rows: row 0 reads y = 127.5 and row
            // 127 reads y = 0.5.
            var p = new Vector2(x + 0.5f, size - y - 0.5f);
            float outer = RoundRect(p, new Vector2(4, 4), new Vector2(size - 4, size - 4), 34);
            // The lip stops at 118 where the outer card runs to 124, so a 6-pixel strip of the
            // shadow colour stays visible along that edge. The layers are laid from back to front:
            // shadow, rim, fill.
            float lip = RoundRect(p, new Vector2(4, 4), new Vector2(size - 4, size - 10), 34);
            float inner = RoundRect(p, new Vector2(11, 17), new Vector2(size - 11, size - 11), 27);
            var c = shadow.WithAlpha(Cover(outer));
            c = PixelCanvas.Over(c, rim.WithAlpha(Cover(lip)));
            return PixelCanvas.Over(c, fill.WithAlpha(Cover(inner)));
        });
        // The corners end 38 pixels in (4 of margin plus a radius of 34), inside the 40-pixel
        // border, so stretching the middle leaves them round. A larger radius needs a larger
        // border.
        var sprite = new Sprite(path, new Texture(path, size, size, null) { Pixels = pixels }, border: new Vector4(40, 40, 40, 40));
        res.AddSprite(path, sprite);
        return sprite;
    }

    static float Distance(MenuIcon shape, Vector2 p)
    {
        // Half the width of a standard stroke: 0.055 of 160 pixels is 8.8 on each side of the
        // line, about 17.6 across.
        const float w = 0.055f;
        switch (shape)
        {
            case MenuIcon.Trophy:
            {
                // a cup on a stem and a base, with two handles
                float cup = MathF.Max(Ellipse(p - new Vector2(0.5f, 0.62f), 0.25f, 0.26f), p.Y - 0.82f);
                cup = MathF.Min(cup, RoundRect(p, new Vector2(0.25f, 0.62f), new Vector2(0.75f, 0.84f), 0.02f));
                float stem = RoundRect(p, new Vector2(0.45f, 0.24f), new Vector2(0.55f, 0.42f), 0.02f);
                float foot = RoundRect(p, new Vector2(0.30f, 0.14f), new Vector2(0.70f, 0.24f), 0.035f);
                // Taking the absolute distance to a circle of radius 0.1 and subtracting 0.035
                // leaves a ring from 0.065 to 0.135. The centres lie just outside the cup's sides,
                // so the cup swallows the inner half of each ring and only a handle shows.
                float handles = MathF.Min(MathF.Abs(Vector2.Distance(p, new Vector2(0.24f, 0.66f)) - 0.1f), MathF.Abs(Vector2.Distance(p, new Vector2(0.76f, 0.66f)) - 0.1f)) - 0.035f;
                return MathF.Min(MathF.Min(cup, stem), MathF.Min(foot, handles));
            }
            case MenuIcon.Share:
            {
                var a = new Vector2(0.72f, 0.76f); var b = new Vector2(0.28f, 0.5f); var c = new Vector2(0.72f, 0.24f);
                float dots = MathF.Min(MathF.Min(Vector2.Distance(p, a), Vector2.Distance(p, b)), Vector2.Distance(p, c)) - 0.11f;
                float lines = MathF.Min(Segment(p, a, b), Segment(p, b, c)) - w;
                return MathF.Min(dots, lines);
            }
            case MenuIcon.People:
            {
                float h1 = Vector2.Distance(p, new Vector2(0.38f, 0.64f)) - 0.12f;
                // The ellipse is centred on the cut at y = 0.2, so only its upper half remains, as
                // shoulders.
                float b1 = MathF.Max(Ellipse(p - new Vector2(0.38f, 0.2f), 0.22f, 0.26f), 0.2f - p.Y);
                float h2 = Vector2.Distance(p, new Vector2(0.68f, 0.68f)) - 0.1f;
                float b2 = MathF.Max(Ellipse(p - new Vector2(0.7f, 0.28f), 0.18f, 0.24f), 0.28f - p.Y);
                float back = MathF.Min(h2, b2);
                float front = MathF.Min(h1, b1);
                // a gap around the front figure keeps the two apart
                return MathF.Min(front, MathF.Max(back, -(front - 0.04f)));
            }
            case MenuIcon.Question:
            {
                float ring = MathF.Abs(Vector2.Distance(p, new Vector2(0.5f, 0.5f)) - 0.38f) - w;
                float hook = MathF.Abs(Vector2.Distance(p, new Vector2(0.5f, 0.6f)) - 0.12f) - w * 0.9f;
                // A distance of 1 is larger than the real ones in the picture, so the minimum
                // below ignores the hook in this quarter.
                if (p.Y < 0.6f && p.X < 0.52f) hook = 1; // the lower left of the circle is open
                // The stem starts at 0.48, the lowest point of the hook's circle (0.6 - 0.12), so
                // the two strokes meet.
                float stem = Segment(p, new Vector2(0.5f, 0.48f), new Vector2(0.5f, 0.4f)) - w * 0.9f;
                float dot = Vector2.Distance(p, new Vector2(0.5f, 0.28f)) - 0.05f;
                return MathF.Min(MathF.Min(ring, hook), MathF.Min(stem, dot));
            }
            case MenuIcon.Stages:
            {
                // three steps rising to a flag
                float steps = MathF.Min(MathF.Min(
                    RoundRect(p, new Vector2(0.14f, 0.16f), new Vector2(0.38f, 0.36f), 0.03f),
                    RoundRect(p, new Vector2(0.38f, 0.16f), new Vector2(0.62f, 0.52f), 0.03f)),
                    RoundRect(p, new Vector2(0.62f, 0.16f), new Vector2(0.86f, 0.68f), 0.03f));
                float pole = Segment(p, new Vector2(0.74f, 0.68f), new Vector2(0.74f, 0.9f)) - 0.03f;
                float flag = Triangle(p, new Vector2(0.74f, 0.9f), new Vector2(0.74f, 0.76f), new Vector2(0.56f, 0.83f));
                return MathF.Min(steps, MathF.Min(pole, flag));
            }
            case MenuIcon.Palette:
            {
                float body = Ellipse(p - new Vector2(0.5f, 0.5f), 0.38f, 0.33f);
                float hole = Vector2.Distance(p, new Vector2(0.64f, 0.36f)) - 0.07f;
                // The thumb hole and the three paint wells are cut through the body, so they stay
                // transparent and show whatever lies behind the icon.
                float d = MathF.Max(body, -hole);
                foreach (var c in new[] { new Vector2(0.34f, 0.56f), new Vector2(0.48f, 0.68f), new Vector2(0.64f, 0.62f) })
                    d = MathF.Max(d, -(Vector2.Distance(p, c) - 0.06f));
                return d;
            }
            case MenuIcon.Star:
            {
                Span<Vector2> v = stackalloc Vector2[10];
                for (int i = 0; i < 10; i++)
                {
                    // Starts at 90 degrees and steps by 36, switching between the outer and inner
                    // radius: i = 0 gives the top point (0.5, 0.90), i = 1 the notch near (0.39,
                    // 0.63).
                    float a = MathF.PI / 2 + i * MathF.PI / 5;
                    float r = i % 2 == 0 ? 0.42f : 0.18f;
                    v[i] = new Vector2(0.5f + r * MathF.Cos(a), 0.48f + r * MathF.Sin(a));
                }
                return Polygon(p, v);
            }
            case MenuIcon.Gift:
            {
                float box = RoundRect(p, new Vector2(0.2f, 0.14f), new Vector2(0.8f, 0.56f), 0.03f);
                float lid = RoundRect(p, new Vector2(0.15f, 0.56f), new Vector2(0.85f, 0.7f), 0.03f);
                // Negative within 0.05 of the centre line. Negated below, it cuts a vertical gap
                // through box and lid, since a one-colour mask can show a ribbon only as a gap.
                float ribbon = MathF.Abs(p.X - 0.5f) - 0.05f;
                float body = MathF.Max(MathF.Min(box, lid), -ribbon);
                float bows = MathF.Min(MathF.Abs(Ellipse(p - new Vector2(0.4f, 0.8f), 0.1f, 0.07f)), MathF.Abs(Ellipse(p - new Vector2(0.6f, 0.8f), 0.1f, 0.07f))) - 0.035f;
                return MathF.Min(body, bows);
            }
            case MenuIcon.Document:
            {
                // The absolute value keeps just the outline of the sheet, w to either side of the
                // edge, so the page stays open for the text lines.
                float sheet = MathF.Abs(RoundRect(p, new Vector2(0.24f, 0.12f), new Vector2(0.76f, 0.88f), 0.06f)) - w;
                float lines = MathF.Min(MathF.Min(
                    Segment(p, new Vector2(0.36f, 0.68f), new Vector2(0.64f, 0.68f)),
                    Segment(p, new Vector2(0.36f, 0.52f), new Vector2(0.64f, 0.52f))),
                    Segment(p, new Vector2(0.36f, 0.36f), new Vector2(0.54f, 0.36f))) - w * 0.8f;
                return MathF.Min(sheet, lines);
            }
            default:
                // A value without a case is a full square's width outside everywhere, which gives
                // an empty picture rather than an exception.
                return 1;
        }
    }
}
