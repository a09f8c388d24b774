using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// Builds the two pour illustrations on a card each: a cup of four layers pouring into a glass
/// (<see cref="CupScript"/>, <see cref="WaterScript"/>) and a cup with two liquids that tips over
/// (<see cref="PourWater"/>). Each card has a restart button "btn_restart".
/// </summary>
public static class PourIllustrations
{
    public static readonly Vector2 CardSize = new(720, 760);
    public static readonly Vector2 PourWaterCardSize = new(720, 560);

    /// <summary>The cup's inside; one layer is 60 high.</summary>
    public static readonly IllustrationArt.CupShape Cup = new(120, 240);
    /// <summary>The tipping cup's inside: the liquids fill it from its bottom at -141 to -21.</summary>
    public static readonly IllustrationArt.CupShape TipCup = new(140, 150);
    const float TipCupBottom = -141;

    /// <summary>The cup's layers, bottom first.</summary>
    public static readonly Color[] CupColors =
        [Hex("#31bedc"), Hex("#8fd06d"), Hex("#f5b0c2"), Hex("#f9dc7b")];

    const float TableY = -145;
    static readonly Vector2 GlassPos = new(CupScript.POUR_POS.X + 28, TableY - (IllustrationArt.GlassBottom - 12));
    /// <summary>What the two liquids make together in the glass.</summary>
    static readonly Color TipMix = Color.Lerp(PourWater.YELLOW, PourWater.RED, 0.45f);
    static readonly Vector2 ArtOffset = new(0, -120);
    const float LayerHeight = 60, LayerWidth = 420, LayerDepth = 360;

    /// <summary>The cup card: the cup at rest beside the glass, waiting for its button.</summary>
    public static Node BuildCup(Node parent)
    {
        var res = Game.Current.Resources;
        var root = Card("CupIllustration", CardSize);
        var art = Holder(root, "art", ArtOffset);
        Plank(art, "table", TableY, -300, 300);

        var line = Stream(art, CupScript.POUR_POS + new Vector2(6, 2), GlassPos.Y + WaterScript.WAVE_TOP_Y - 10);
        var water = Glass(art, GlassPos, CupColors[^1]);

        var cupNode = Shaped("cup", art, Cup.Box, Cup.LipPivot);
        cupNode.LocalPosition = CupScript.REST_POS;
        cupNode.AddComponent<RenderLayer>().Margin = 0;
        // the layers hang from the inside's bottom centre; the top one is drawn first so the level ones
        // below can cover what slides down into them
        var inside = Holder(cupNode, "water", new Vector2(-Cup.Width / 2, -Cup.Height));
        var layers = new Node[CupColors.Length];
        for (int i = layers.Length - 1; i >= 0; i--)
        {
            var layer = Column("layer_" + i);
            layer.SetParent(inside);
            Ui.Image(layer, null, CupColors[i]);
            // the wave rides the layer's top edge
            var lw = Holder(layer, "wave", new Vector2(0, LayerHeight / 2));
            Wave(lw, res, LayerWidth, CupColors[i]);
            lw.SetActive(false);
            layer.LocalPosition = new Vector2(0, LayerHeight / 2 + LayerHeight * i);
            layers[i] = layer;
        }
        Face(cupNode, IllustrationArt.CupMask(Cup), IllustrationArt.CupBody(Cup));
        var cup = cupNode.AddComponent<CupScript>();
        cup.mWaterScript = water;
        cup.mLine = line;
        cup.mWater = layers;

        RestartButton(root, () =>
        {
            if (cup.IsEmpty) cup.Refill();
            cup.AnimationStart();
        });
        root.SetParent(parent);
        return root;
    }

    /// <summary>The two-liquid card: the cup on a shelf fills a second after it appears, then tips over into
    /// the glass below.</summary>
    public static Node BuildPourWater(Node parent)
    {
        var res = Game.Current.Resources;
        var root = Card("PourWaterIllustration", PourWaterCardSize);
        // the cup's lip is the art's origin
        var art = Holder(root, "art", new Vector2(60, 20));
        float shelf = -TipCup.Height - IllustrationArt.CupShape.Base;
        float table = shelf - 96;
        Plank(art, "shelf", shelf, -260, IllustrationArt.CupShape.Wall + 6);
        Plank(art, "table", table, -300, 240);
        var glassPos = new Vector2(44, table - (IllustrationArt.GlassBottom - 12));
        var line = Stream(art, new Vector2(5, -2), glassPos.Y + WaterScript.WAVE_TOP_Y - 10);
        var glass = Glass(art, glassPos, TipMix);

        var cupNode = Shaped("cup", art, TipCup.Box, TipCup.LipPivot);
        cupNode.LocalPosition = Vector2.Zero;
        cupNode.AddComponent<RenderLayer>().Margin = 0;
        var mask = Holder(cupNode, "water", new Vector2(-TipCup.Width / 2, -TipCup.Height - TipCupBottom));
        Face(cupNode, IllustrationArt.CupMask(TipCup), IllustrationArt.CupBody(TipCup));

        var template = new NodeTemplate("water", () =>
        {
            var w = Column("water");
            Ui.Image(w, null);
            var wave = Holder(w, "wave", new Vector2(0, LayerHeight / 2));
            Wave(wave, res, LayerWidth);
            return w;
        });

        var pour = root.AddComponent<PourWater>();
        pour.mCup = cupNode;
        pour.mMask = mask;
        pour.mWaterTemplate = template;
        var stream = root.AddComponent<TipStream>();
        stream.mPour = pour;
        stream.mLine = line;
        stream.mGlass = glass;
        RestartButton(root, pour.OnClick);
        root.SetParent(parent);
        return root;
    }

    // ---- pieces ----

    static Node Card(string name, Vector2 size)
    {
        var res = Game.Current.Resources;
        PopupArt.DeclareBorders(res);
        var root = new Node(name) { SizeDelta = size };
        var back = Ui.Image(root, res.Load<Sprite>(PopupArt.PanelInner), new Color(0.62f, 0.70f, 1f, 0.22f));
        back.BorderScale = 2;
        return root;
    }

    /// <summary>An empty node of no size at a local position, so its children are placed from its origin.</summary>
    static Node Holder(Node parent, string name, Vector2 position)
    {
        var n = new Node(name);
        n.SetParent(parent);
        n.LocalPosition = position;
        return n;
    }

    /// <summary>A node covering a picture's box (in units around the node's own origin), with the origin as pivot.</summary>
    static Node Shaped(string name, Node parent, RectF box, Vector2? pivot = null)
    {
        var n = new Node(name)
        {
            SizeDelta = box.Size,
            Pivot = pivot ?? new Vector2(-box.X / box.Width, -box.Y / box.Height),
        };
        n.SetParent(parent);
        return n;
    }

    /// <summary>A liquid layer: a band one layer high whose colour carries on far below it, so a stack of them
    /// tilted in any way leaves no gap; its pivot is the band's centre.</summary>
    static Node Column(string name) => new(name)
    {
        SizeDelta = new Vector2(LayerWidth, LayerHeight + LayerDepth),
        Pivot = new Vector2(0.5f, (LayerDepth + LayerHeight / 2) / (LayerDepth + LayerHeight)),
    };

    /// <summary>A glass whose water origin is at pos, with its liquid of one colour, not yet poured.</summary>
    static WaterScript Glass(Node art, Vector2 pos, Color color)
    {
        var res = Game.Current.Resources;
        var glassNode = Shaped("glass", art, IllustrationArt.GlassBox);
        glassNode.LocalPosition = pos;
        glassNode.AddComponent<RenderLayer>().Margin = 0;
        float width = 2 * IllustrationArt.GlassHalfTop + 8, top = WaterScript.WAVE_TOP_Y - 5;
        var fill = new Node("water").Place(new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(width, top - IllustrationArt.GlassBottom));
        fill.SetParent(glassNode);
        fill.LocalPosition = new Vector2(0, (top + IllustrationArt.GlassBottom) / 2);
        var fillImg = Ui.Image(fill, null);
        fillImg.Type = ImageType.Filled;
        var wave = Holder(glassNode, "wave", Vector2.Zero);
        Wave(wave, res, width);
        Face(glassNode, IllustrationArt.GlassMask(), IllustrationArt.GlassBody());
        var water = glassNode.AddComponent<WaterScript>();
        water.mWater = fillImg;
        water.mWave = wave;
        water.SetColor(color);
        water.Reset();
        return water;
    }

    /// <summary>The falling stream, hidden, hanging from top down to the height bottom.</summary>
    static Node Stream(Node art, Vector2 top, float bottom)
    {
        var line = new Node("line") { SizeDelta = new Vector2(16, top.Y - bottom), Pivot = new Vector2(0.5f, 1) };
        line.SetParent(art);
        line.LocalPosition = top;
        Ui.Image(line, IllustrationArt.Stream());
        line.SetActive(false);
        return line;
    }

    /// <summary>A soft plank the pieces stand on, its top at y.</summary>
    static void Plank(Node art, string name, float y, float left, float right)
    {
        var n = new Node(name) { SizeDelta = new Vector2(right - left, 10) };
        n.SetParent(art);
        n.LocalPosition = new Vector2((left + right) / 2, y - 5);
        Ui.Image(n, null, new Color(1, 1, 1, 0.16f));
    }

    /// <summary>The mask over the liquid, then the glass on top.</summary>
    static void Face(Node node, Sprite mask, Sprite body)
    {
        var m = Ui.Stretched(node, "mask", -IllustrationArt.MaskBleed);
        Ui.Image(m, mask).Blend = BlendMode.Mask;
        Ui.Image(Ui.Stretched(node, "body"), body);
    }

    /// <summary>A scrolling wave whose mean surface is at the holder's origin.</summary>
    static Node Wave(Node holder, ResourceLoader res, float width, Color? color = null)
    {
        var sprite = res.Load<Sprite>("Image/Cylinder/water_wave");
        // the picture's mean surface is 10 below its top
        var scroll = new Node("scroll") { SizeDelta = new Vector2(width, 40) };
        scroll.SetParent(holder);
        scroll.LocalPosition = new Vector2(0, -10);
        var ww = scroll.AddComponent<WaterWave>();
        var parts = new Node[3];
        for (int p = 0; p < 3; p++)
        {
            // three copies 322, 322 and 276 apart wrap without a seam (the picture repeats every 46)
            parts[p] = new Node("wave" + (p + 1)) { SizeDelta = new Vector2(368, 40) };
            parts[p].SetParent(scroll);
            parts[p].LocalPosition = new Vector2(-100 + 322 * p, p == 0 ? 0 : 1);
            Ui.Image(parts[p], sprite, color);
        }
        (ww.mWave1, ww.mWave2, ww.mWave3) = (parts[0], parts[1], parts[2]);
        return holder;
    }

    static void RestartButton(Node card, Action onClick)
    {
        var res = Game.Current.Resources;
        var n = new Node("btn_restart").Place(new Vector2(1, 0), new Vector2(-70, 70), new Vector2(96, 96));
        n.SetParent(card);
        Ui.Button(n, res.Load<Sprite>("Image/UI/icon_undo"), Color.White, null, 0, onClick);
    }

    static Color Hex(string text) => Color.Parse(text) ?? Color.White;
}
