/*
 * Draws the challenge screens' icons from distance formulas instead of picture files. Icon looks a
 * shape up in the game's resources and, on a miss, has Distance evaluated across a square mask,
 * then stores the sprite for later calls. Kind pairs an icon with its tint for a quest type; time
 * borrows the clock from ResultArt, and types other than hidden and time get the arrows.
 */
using System.Numerics;
using Vexlo.Engine;
using static Vexlo.Engine.Sdf;

namespace Vexlo;

/// <summary>Line icons of the challenge screens, drawn into white textures at first use (tint them).</summary>
public static class QuestArt
{
    public static readonly Color HiddenTint = new(0.55f, 0.38f, 0.90f);
    public static readonly Color TimeTint = new(0.20f, 0.60f, 0.95f);
    public static readonly Color MoveTint = new(0.98f, 0.55f, 0.22f);
    public static readonly Color ClearGreen = new(0.30f, 0.75f, 0.40f);
    public static readonly Color MarkOff = new(0.78f, 0.75f, 0.90f);
    public static readonly Color TabOff = new(0.80f, 0.76f, 0.95f);

    /// <summary>The icon of a quest kind and its colour.</summary>
    public static (Sprite icon, Color tint) Kind(GamePlayManager.QuestType type) => type switch
    {
        GamePlayManager.QuestType.hidden => (Icon(QuestIcon.Eye), HiddenTint),
        GamePlayManager.QuestType.time => (ResultArt.Icon(ResultIcon.Clock), TimeTint),
        _ => (Icon(QuestIcon.Moves), MoveTint),
    };

    public static Sprite Icon(QuestIcon shape)
    {
        var res = Game.Current.Resources;
        // The enum member's name is part of the key, which gives each shape its own stored sprite.
        var path = "Popup/QuestIcon/" + shape;
        if (res.Load<Sprite>(path) is { } hit) return hit;
        const int size = 192;
        // Distance works in fractions of the icon's width, so scaling by size hands Cover pixels:
        // 0.01 becomes 1.92.
        var pixels = PixelCanvas.WhiteMask(size, p => Cover(Distance(shape, p) * size));
        var sprite = new Sprite(path, new Texture(path, size, size, null) { Pixels = pixels });
        res.AddSprite(path, sprite);
        return sprite;
    }

    /// <summary>Signed distance (in icon widths) from the point to the shape; negative inside. y runs up.</summary>
    static float Distance(QuestIcon shape, Vector2 p)
    {
        // Half the stroke width, so a line is 0.12 wide, about 23 of the 192 pixels.
        const float w = 0.06f;
        var c = new Vector2(0.5f, 0.5f);
        switch (shape)
        {
            case QuestIcon.Eye:
            {
                // an almond outline with a round pupil
                float upper = Vector2.Distance(p, new(0.5f, 0.0f)) - 0.68f;
                float lower = Vector2.Distance(p, new(0.5f, 1.0f)) - 0.68f;
                // The larger distance keeps only the overlap of the two circles. Each reaches 0.18
                // past the middle (0.68 - 0.5), so the almond runs from y 0.32 to 0.68.
                float almond = MathF.Max(upper, lower);
                float outline = MathF.Abs(almond) - w;
                float pupil = Vector2.Distance(p, c) - 0.13f;
                // The smaller distance joins shapes; the other cases combine their parts the same
                // way.
                return MathF.Min(outline, pupil);
            }
            case QuestIcon.Moves:
            {
                // two arrows passing each other: a pour one way and back
                float top = MathF.Min(Segment(p, new(0.18f, 0.64f), new(0.80f, 0.64f)),
                    MathF.Min(Segment(p, new(0.80f, 0.64f), new(0.66f, 0.78f)), Segment(p, new(0.80f, 0.64f), new(0.66f, 0.50f))));
                float bottom = MathF.Min(Segment(p, new(0.82f, 0.34f), new(0.20f, 0.34f)),
                    MathF.Min(Segment(p, new(0.20f, 0.34f), new(0.34f, 0.48f)), Segment(p, new(0.20f, 0.34f), new(0.34f, 0.20f))));
                // Each head's inner stroke ends 0.16 from the other arrow's shaft; less two half
                // strokes, a gap of 0.04 keeps the arrows apart.
                return MathF.Min(top, bottom) - w;
            }
            case QuestIcon.Info:
            {
                float stem = Segment(p, new(0.5f, 0.22f), new(0.5f, 0.52f)) - 0.075f;
                float dot = Vector2.Distance(p, new(0.5f, 0.72f)) - 0.085f;
                // The stem's round end stops at 0.595 and the dot begins at 0.635, leaving a
                // visible gap.
                return MathF.Min(stem, dot);
            }
            case QuestIcon.Play:
                // Subtracting 0.03 grows the triangle by that much and rounds its corners.
                return Polygon(p, [new(0.30f, 0.18f), new(0.30f, 0.82f), new(0.82f, 0.5f)]) - 0.03f;
            case QuestIcon.Quests:
            {
                // a clipboard with a ticked line and two lines
                float board = MathF.Abs(RoundRect(p - new Vector2(0.5f, 0.46f), new Vector2(0.28f, 0.36f), 0.06f)) - w * 0.8f;
                // Solid, and centred on the board's top edge: 0.46 + 0.36 = 0.82.
                float clip = RoundRect(p - new Vector2(0.5f, 0.82f), new Vector2(0.12f, 0.06f), 0.03f);
                float tick = MathF.Min(Segment(p, new(0.32f, 0.58f), new(0.38f, 0.52f)), Segment(p, new(0.38f, 0.52f), new(0.48f, 0.64f))) - w * 0.7f;
                float line1 = Segment(p, new(0.56f, 0.58f), new(0.66f, 0.58f)) - w * 0.7f;
                float line2 = Segment(p, new(0.34f, 0.36f), new(0.66f, 0.36f)) - w * 0.7f;
                return MathF.Min(MathF.Min(board, clip), MathF.Min(tick, MathF.Min(line1, line2)));
            }
            case QuestIcon.Ring:
                // A band between radii 0.31 and 0.45, just within the Disc's 0.46.
                return MathF.Abs(Vector2.Distance(p, c) - 0.38f) - 0.07f;
            case QuestIcon.Disc:
                return Vector2.Distance(p, c) - 0.46f;
            default:
                // A full icon width outside everywhere, so a shape without a case comes out blank
                // instead of throwing.
                return 1;
        }
    }
}

/// <summary>
/// A new member needs its own case in Distance to be drawn.
/// </summary>
public enum QuestIcon { Eye, Moves, Info, Play, Quests, Ring, Disc }
