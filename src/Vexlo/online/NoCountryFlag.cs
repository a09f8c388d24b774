using System.Numerics;
using Vexlo.Engine;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>The flag of no country: a small globe on a pale slate card, the size of the other flags, drawn once
/// per game. A player whose country the game has no flag for is shown as from the world.</summary>
public static class NoCountryFlag
{
    const int Width = 64, Height = 48;

    public static Sprite Sprite(ResourceLoader res)
    {
        if (res.Load<Sprite>(CountryCode.NoFlag) is { } hit) return hit;
        var card = new Color(0.88f, 0.91f, 0.96f);
        var rim = new Color(0.66f, 0.72f, 0.82f);
        var sea = new Color(0.56f, 0.71f, 0.90f);
        var line = new Color(0.22f, 0.34f, 0.56f);
        var c = new Vector2(Width / 2f, Height / 2f);
        const float r = 16.5f, stroke = 1.1f;
        var pixels = PixelCanvas.Paint(Width, Height, (x, y) =>
        {
            var p = new Vector2(x + 0.5f, Height - y - 0.5f);
            float outer = RoundRect(p, new Vector2(1, 1), new Vector2(Width - 1, Height - 1), 6);
            float inner = RoundRect(p, new Vector2(2.5f, 2.5f), new Vector2(Width - 2.5f, Height - 2.5f), 4.5f);
            var px = rim.WithAlpha(Cover(outer));
            px = PixelCanvas.Over(px, card.WithAlpha(Cover(inner)));
            var d = p - c;
            float disc = d.Length() - r;
            px = PixelCanvas.Over(px, sea.WithAlpha(Cover(disc)));
            // the outline, a meridian, the equator and two parallels, kept inside the disc
            float ring = MathF.Abs(disc) - stroke;
            float meridian = MathF.Abs(Ellipse(d, r * 0.45f, r)) - stroke;
            float centre = MathF.Abs(d.X) - stroke * 0.8f;
            float equator = MathF.Abs(d.Y) - stroke;
            float parallels = MathF.Abs(MathF.Abs(d.Y) - r * 0.55f) - stroke * 0.8f;
            float grid = MathF.Max(MathF.Min(MathF.Min(meridian, centre), MathF.Min(equator, parallels)), disc);
            return PixelCanvas.Over(px, line.WithAlpha(Cover(MathF.Min(ring, grid))));
        });
        var sprite = new Sprite(CountryCode.NoFlag, new Texture(CountryCode.NoFlag, Width, Height, null) { Pixels = pixels });
        res.AddSprite(CountryCode.NoFlag, sprite);
        return sprite;
    }
}
