/*
 * Builds the node tree of a tube and of its twenty seal bursts, and keeps the measurements they
 * are laid out by. Register hands the builders to the resource loader, which can then serve them
 * by path. Build nests the body layer in a tilt node, so turning that node turns body, stopper and
 * burst together, while the stream and tap area hang from the root and stay upright. It ends by
 * giving the parts to CylinderScript. PlaceMouth needs those references and sets the tilt point
 * for a given body height, which Build itself leaves open.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Sizes of the tube pictures (canvas units at 1x): every body is 130 wide, 120 plus 70 per layer tall,
/// with the liquid room 88 wide starting 30 above the bottom, and the mouth 12 below the top.</summary>
public static class TubeGeometry
{
    /// <summary>
    /// LayerRoom is four layers of 70. Together with InteriorBottom it reaches 310 up the 400-high
    /// template body.
    /// </summary>
    public const float Width = 130, InteriorWidth = 88, InteriorBottom = 30, MouthFromTop = 12, LayerRoom = 280;
    /// <summary>
    /// Gives 190, 260, 330 and 400 for capacities 1 to 4. Capacity 5 shares the 400 body, and
    /// values below 1 count as 1.
    /// </summary>
    public static float BodyHeight(int capacity) => 120 + 70 * Math.Clamp(capacity == 5 ? 4 : capacity, 1, 4);
    public static readonly Vector2 TemplateSize = new(Width, BodyHeight(4));
}

/// <summary>Builds the tube object template "PreCylinderFloor": a tilt pivot at the mouth holding the body layer
/// (liquid slots cut by the mask, glass on top), the stopper and its effect holder; the falling stream; the tap button.</summary>
public static class TubeTemplate
{
    public const string Path = "Prefabs/PreCylinderFloor";
    public const int SlotCount = 5;

    public static void Register(ResourceLoader res)
    {
        res.RegisterTemplate(Path, () => Build(res));
        for (int k = 1; k <= 20; k++)
        {
            // A copy per pass: the lambda runs later, and capturing k itself would make all twenty
            // builders see its final value, 21.
            int n = k;
            res.RegisterTemplate($"VFX/{n}/FX_Stopper_{n}", () => BuildStopperFx(res, n));
        }
    }

    static Node Build(ResourceLoader res)
    {
        var size = TubeGeometry.TemplateSize;
        var root = new Node("PreCylinderFloor") { SizeDelta = size };
        var tilt = new Node("tilt");
        tilt.SetParent(root);
        var holder = new Node("cylinder") { SizeDelta = size };
        holder.SetParent(tilt);
        const float layerMargin = 4;
        // Room kept around the body inside its layer. ClearAround receives the same value, because
        // its strips must cover this room too.
        holder.AddComponent<RenderLayer>().Margin = layerMargin;

        var water = new Node("water") { SizeDelta = new Vector2(TubeGeometry.InteriorWidth, TubeGeometry.LayerRoom) };
        water.SetParent(holder);
        // Positions are centre based: -200 + 30 + 140 = -30, so the liquid room runs from -170 to
        // 110, its floor 30 above the body's bottom.
        water.LocalPosition = new Vector2(0, -size.Y / 2 + TubeGeometry.InteriorBottom + TubeGeometry.LayerRoom / 2);
        var layout = water.AddComponent<VerticalLayoutGroup>();
        layout.ChildAlignment = TextAlign.LowerCenter;
        var slotSprite = res.Load<Sprite>("Image/Cylinder/layer_slot");
        var cover = res.Load<Sprite>("Image/Cylinder/layer_cover");
        var mark = res.Load<Sprite>("Image/Cylinder/layer_cover_mark");
        var waveSprite = res.Load<Sprite>("Image/Cylinder/water_wave");
        // Counts down because a vertical layout stacks its children from the top: layer_0 is added
        // last and so lies at the bottom.
        for (int i = SlotCount - 1; i >= 0; i--)
        {
            // Four units wider than the interior, so the liquid runs under the mask's edge and
            // leaves no gap at the glass.
            var slot = new Node("layer_" + i) { SizeDelta = new Vector2(TubeGeometry.InteriorWidth + 4, 70) };
            slot.SetParent(water);
            var img = Ui.Image(slot, slotSprite);
            img.Type = ImageType.Filled;

            var wave = new Node("wave") { SizeDelta = new Vector2(TubeGeometry.InteriorWidth + 8, 40) };
            wave.SetParent(slot);
            wave.SetActive(false);
            var ww = wave.AddComponent<WaterWave>();
            var parts = new Node[3];
            for (int p = 0; p < 3; p++)
            {
                // the wave repeats every 46 units; 322 + 322 + 276 is the scroller's 920-unit wrap
                parts[p] = new Node("wave" + (p + 1)) { SizeDelta = new Vector2(368, 40) };
                parts[p].SetParent(wave);
                // Strips 368 wide (eight repeats) stand 322 apart (seven), at -100, 222 and 544,
                // so neighbours overlap by one full repeat and their crests line up.
                parts[p].LocalPosition = new Vector2(-100 + 322 * p, p == 0 ? 0 : 1);
                Ui.Image(parts[p], waveSprite);
            }
            (ww.mWave1, ww.mWave2, ww.mWave3) = (parts[0], parts[1], parts[2]);

            var hidden = Ui.Stretched(slot, "hidden");
            Ui.Image(hidden, cover);
            var markNode = Ui.Child(hidden, "mark", new(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            Ui.Image(markNode, mark).PreserveAspect = true;
            hidden.SetActive(false);

            var pattern = Ui.Child(slot, "colorPattern", new(0.5f, 0.5f), Vector2.Zero, new Vector2(40, 40));
            Ui.Image(pattern, null).PreserveAspect = true;
            pattern.SetActive(false);
        }

        // Anchor and pivot both sit at the bottom centre, so giving the node another height later
        // moves its top and leaves the floor in place.
        Node Bottom(string name)
        {
            var n = new Node(name).Place(new Vector2(0.5f, 0), Vector2.Zero, size, new Vector2(0.5f, 0));
            n.SetParent(holder);
            return n;
        }
        // Order matters: the mask comes after the water, which it cuts, and before the body, so
        // the glass is drawn over the result uncut.
        var mask = Bottom("mask");
        var maskImg = Ui.Image(mask, null);
        maskImg.Blend = BlendMode.Mask;
        ClearAround(mask, layerMargin);
        var body = Bottom("body");
        var bodyImg = Ui.Image(body, null);

        // The pivot lies 32 units above the picture's bottom. Once the tilt node is at the mouth,
        // 32 units of the stopper sit below that point and 88 above it.
        var stopper = new Node("stopper") { SizeDelta = new Vector2(130, 120), Pivot = new Vector2(0.5f, 32f / 120f) };
        stopper.SetParent(tilt);
        Ui.Image(stopper, null);
        stopper.SetActive(false);
        var fx = new Node("fx");
        fx.SetParent(tilt);
        fx.AddComponent<CanvasGroup>(); // the seal clip fades the burst through it
        fx.SetActive(false);

        // The top pivot makes the stream hang down from its position. As a child of the root it
        // stays vertical while the tube tilts.
        var line = new Node("waterLine") { SizeDelta = new Vector2(22, 405), Pivot = new Vector2(0.5f, 1) };
        line.SetParent(root);
        Ui.Image(line, res.Load<Sprite>("Image/Cylinder/water_line"));
        line.SetActive(false);

        var button = Ui.Stretched(root, "button");
        // Invisible, but it catches taps over the whole template size, and it does not turn with
        // the tilt node.
        Ui.Image(button, null, Color.Clear, raycast: true);
        var btn = button.AddComponent<Button>();
        // A scale of 1 and a white tint switch off the button's own press effect.
        btn.PressScale = 1;
        btn.PressedColor = Color.White;

        var tube = root.AddComponent<CylinderScript>();
        tube.mTilt = tilt;
        tube.mCylinder = holder;
        tube.mWater = water;
        tube.mVerticalLayout = layout;
        tube.mMask = maskImg;
        tube.mCylinderImage = bodyImg;
        tube.mStopper = stopper;
        tube.mFX_Stopper = fx;
        tube.mWaterLine = line.GetComponent<Image>();
        tube.mSelectBtn = btn;
        // OfType drops loads that gave null, so the array can be shorter than twelve and later
        // patterns move down: without number 3, number 4 sits at index 3.
        tube.mColorPatternImage = Enumerable.Range(0, 12).Select(i => res.Load<Sprite>($"Image/Cylinder/Pattern/color_pattern_{i}")).OfType<Sprite>().ToArray();
        var animator = root.AddComponent<Animator>();
        root.AddComponent<LevelLiquid>();
        root.AddComponent<PourStream>();
        animator.SetResolver(PourClips.Make);
        animator.Enabled = false;
        tube.mAnimator = animator;
        var anim = root.AddComponent<Animation>();
        anim.AddClip(PourClips.StopperAni());
        tube.mStopperAnimation = anim;
        return root;
    }

    /// <summary>A mask keeps liquid only inside its own picture, so the layer's room around it (its margin, and above a
    /// short body) would still show the wide surface wave; clear strips on every side of the mask empty that room
    /// before the glass is drawn.</summary>
    static void ClearAround(Node mask, float layerMargin)
    {
        // With a margin of 4, m is 8 and above is 408, more than the 214 units left over a
        // 190-high body.
        float m = layerMargin + 4, above = TubeGeometry.TemplateSize.Y + m;
        // Each strip is anchored to an edge of the mask and grows outward from it, so it follows
        // when the mask's height changes.
        void Strip(string name, Vector2 anchorMin, Vector2 anchorMax, Vector2 pivot, Vector2 size)
        {
            var n = new Node(name) { AnchorMin = anchorMin, AnchorMax = anchorMax, Pivot = pivot, SizeDelta = size };
            n.SetParent(mask);
            Ui.Image(n, null, Color.Clear).Blend = BlendMode.Mask;
        }
        // The side strips reach m + above = 416 past both ends of the mask, which also covers the
        // corners that the top and bottom strips, only as wide as the mask, leave out.
        Strip("clearLeft", new(0, 0), new(0, 1), new(1, 0.5f), new(m, 2 * m + 2 * above));
        Strip("clearRight", new(1, 0), new(1, 1), new(0, 0.5f), new(m, 2 * m + 2 * above));
        Strip("clearBelow", new(0, 0), new(1, 0), new(0.5f, 1), new(0, m));
        Strip("clearAbove", new(0, 1), new(1, 1), new(0.5f, 0), new(0, above));
    }

    /// <summary>The seal burst: the skin's glow picture and a puff of its sparks.</summary>
    static Node BuildStopperFx(ResourceLoader res, int n)
    {
        var root = new Node($"FX_Stopper_{n}") { SizeDelta = new Vector2(256, 256) };
        var glow = Ui.Stretched(root, "glow");
        Ui.Image(glow, res.Load<Sprite>($"VFX/{n}/FX_Stopper_{n}")).Blend = BlendMode.Additive;
        var sparks = Ui.Stretched(root, "sparks");
        var e = sparks.AddComponent<ParticleEmitter>();
        e.Sprite = res.Load<Sprite>($"VFX/{n}/FX_Stopper_{n}_particle");
        e.Speed = new Vector2(160, 420);
        e.Lifetime = new Vector2(0.35f, 0.7f);
        e.StartSize = new Vector2(14, 30);
        e.Gravity = new Vector2(0, -600);
        e.Direction = 90;
        e.Spread = 160;
        // Added after the emitter it fires. Since it acts on enabling, switching the effect's node
        // off and on again replays the puff.
        sparks.AddComponent<BurstOnEnable>();
        return root;
    }

    sealed class BurstOnEnable : Component
    {
        /// <summary>
        /// Looks for the emitter on its own node and does nothing if there is none.
        /// </summary>
        protected override void OnEnable() => Node.GetComponent<ParticleEmitter>()?.Burst(18);
    }

    /// <summary>Moves the tilt pivot to the mouth of a body of the given height (bottoms stay aligned).</summary>
    public static void PlaceMouth(CylinderScript tube, float bodyHeight)
    {
        var size = TubeGeometry.TemplateSize;
        // Measured from the root's centre: a 400 body gives -200 + 400 - 12 = 188, a 190 body
        // gives -22.
        float mouthY = -size.Y / 2 + bodyHeight - TubeGeometry.MouthFromTop;
        if (tube.mTilt != null) tube.mTilt.LocalPosition = new Vector2(0, mouthY);
        // The holder is a child of the tilt node, so the opposite offset brings it back to the
        // root's centre: the pivot moves but the upright body does not. Change both lines
        // together.
        if (tube.mCylinder != null) tube.mCylinder.LocalPosition = new Vector2(0, -mouthY);
        // The stream is a child of the root, so it needs the mouth height itself; it starts 4
        // below the mouth and 48 right of centre.
        if (tube.mWaterLine != null) tube.mWaterLine.Node.LocalPosition = new Vector2(48, mouthY - 4);
    }
}
