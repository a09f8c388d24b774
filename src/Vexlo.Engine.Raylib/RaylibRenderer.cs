using System.Numerics;
using Raylib_cs;
using Vexlo.Engine.Text;
using RlColor = Raylib_cs.Color;
using RlBlend = Raylib_cs.BlendMode;

namespace Vexlo.Engine.Raylib;

/// <summary>
/// Draws the engine's quads and texts through raylib. The design canvas (y up) maps onto the window by a
/// uniform scale with letterbox bars; offscreen layers are render textures drawn back with premultiplied alpha.
/// </summary>
public sealed class RaylibRenderer : IRenderBackend, ILayerPrepass, IDisposable
{
    /// <summary>How far under one target pixel per texel a picture may be drawn and still count as unshrunk.</summary>
    const float MinificationSlack = 1e-3f;
    const int GlZero = 0, GlOne = 1, GlSrcAlpha = 0x0302, GlOneMinusSrcAlpha = 0x0303, GlFuncAdd = 0x8006;

    readonly ITextEngine _text;
    readonly TextCache _textCache;
    readonly Stack<RectF> _clips = new();
    readonly Stack<LayerFrame> _layers = new();
    readonly List<LayerFrame> _framePool = new();
    readonly List<Texture2D> _loaded = new();
    BlendMode _blend = BlendMode.Alpha;

    sealed class LayerFrame
    {
        public Matrix3x2 NodeWorld, CanvasToLayer;
        public RectF LocalRect;
        public RenderTexture2D Target;
        public KeptLayer? Kept;
        public float PixelScale;
        public Matrix3x2 OuterCanvasToPixels;
        public bool Drawing;
    }

    readonly System.Diagnostics.Stopwatch _flushing = new();

    /// <summary>Time spent handing batches to the GL driver since the last <see cref="TakeFlushTime"/>: with a
    /// software rasteriser that is where the pixels are made, which is not the game's own drawing work.</summary>
    public double TakeFlushTime()
    {
        double ms = _flushing.Elapsed.TotalMilliseconds;
        _flushing.Reset();
        return ms;
    }

    void Flush()
    {
        _flushing.Start();
        Rlgl.DrawRenderBatchActive();
        _flushing.Stop();
    }

    /// <summary>The window has a high-DPI framebuffer (more pixels than window units).</summary>
    public bool HighDpi { get; init; }

    public RaylibRenderer(ITextEngine text)
    {
        _text = text;
        _textCache = new TextCache(text);
    }

    /// <summary>Canvas size in design units.</summary>
    public Vector2 Canvas { get; set; } = new(1080, 1920);

    /// <summary>Window pixels per canvas unit and the window position of the canvas's lower-left corner.</summary>
    public float Scale { get; private set; } = 1;
    public Vector2 Offset { get; private set; }

    /// <summary>Extra translation of everything drawn (the desktop's stand-in for vibration shakes), in canvas units.</summary>
    public Vector2 Shake { get; set; }

    // canvas point to current target pixels (y down)
    Matrix3x2 _toPixels;
    float _pixelScale;

    int _windowW, _windowH;

    public void Layout(int windowW, int windowH)
    {
        (_windowW, _windowH) = (windowW, windowH);
        Scale = MathF.Min(windowW / Canvas.X, windowH / Canvas.Y);
        Offset = new Vector2((windowW - Canvas.X * Scale) / 2, (windowH - Canvas.Y * Scale) / 2);
    }

    /// <summary>Window pixel (y down) to canvas point (y up).</summary>
    public Vector2 WindowToCanvas(Vector2 p) => new((p.X - Offset.X) / Scale, Canvas.Y - (p.Y - Offset.Y) / Scale);

    public void BeginFrame(Color clear)
    {
        // the canvas's colour by clearing (no pass over every pixel), then the letterbox bars around it
        Raylib_cs.Raylib.ClearBackground(ToRl(clear));
        ToFramebufferPixels();
        Rlgl.DisableBackfaceCulling();
        ToWindow();
        int x0 = (int)Offset.X, y0 = (int)Offset.Y;
        int x1 = x0 + (int)MathF.Ceiling(Canvas.X * Scale), y1 = y0 + (int)MathF.Ceiling(Canvas.Y * Scale);
        var bar = new RlColor(12, 12, 18, 255);
        if (x0 > 0) Raylib_cs.Raylib.DrawRectangle(0, 0, x0, _windowH, bar);
        if (x1 < _windowW) Raylib_cs.Raylib.DrawRectangle(x1, 0, _windowW - x1, _windowH, bar);
        if (y0 > 0) Raylib_cs.Raylib.DrawRectangle(0, 0, _windowW, y0, bar);
        if (y1 < _windowH) Raylib_cs.Raylib.DrawRectangle(0, y1, _windowW, _windowH - y1, bar);
        PushClipPixels(new RectF(Offset.X, Offset.Y, Canvas.X * Scale, Canvas.Y * Scale));
        _textCache.BeginFrame();
    }

    void ToWindow()
    {
        // canvas (y up) -> window pixels (y down)
        _toPixels = Matrix3x2.CreateTranslation(Shake) * Matrix3x2.CreateScale(Scale, -Scale) * Matrix3x2.CreateTranslation(Offset.X, Offset.Y + Canvas.Y * Scale);
        _pixelScale = Scale;
    }

    // While true, only layers whose content changed are drawn (into their own targets), before anything goes to
    // the window: switching targets in the middle of the window's frame makes the software rasteriser finish and
    // store the window's pending work each time, which cost more than the layers' own drawing.
    bool _layerPass;

    public void BeginLayerPass()
    {
        _layerPass = true;
        Rlgl.DisableBackfaceCulling();
        ToWindow();
    }

    public void EndLayerPass()
    {
        Flush();
        _layerPass = false;
        _blend = BlendMode.Alpha;
        ApplyBlend();
    }

    /// <summary>In the layer pass, what would land on the window is left for the frame's own pass.</summary>
    bool SkippedInLayerPass => _layerPass && (_layers.Count == 0 || !_layers.Peek().Drawing);

    public void EndFrame()
    {
        Flush();
        Raylib_cs.Raylib.EndScissorMode();
        _clips.Clear();
        _textCache.EndFrame();
        DropStaleLayers();
    }

    static RlColor ToRl(Color c) => new(
        (byte)Math.Clamp(c.R * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.G * 255f + 0.5f, 0, 255),
        (byte)Math.Clamp(c.B * 255f + 0.5f, 0, 255), (byte)Math.Clamp(c.A * 255f + 0.5f, 0, 255));

    /// <summary>A picture on the GPU: without mipmaps for drawing at its own size or larger, where sampling
    /// never reaches the smaller levels and the software rasteriser takes a much quicker path; made at the first
    /// draw that needs it, the same picture with mipmaps and trilinear filtering for drawing it smaller, and one
    /// sampled at the nearest texel for drawing it texel for pixel.</summary>
    sealed class GpuTexture
    {
        public Texture2D Plain;
        public Texture2D Mipmapped;
        public Texture2D Nearest;
        /// <summary>Every texel fully opaque: drawn with full alpha it covers what is under it.</summary>
        public bool Opaque;
        /// <summary>The texels of a small picture (a frame or panel stretched by its slices), kept to tell what a
        /// part of it holds; null for large ones.</summary>
        public byte[]? Pixels;
        public int Width, Height;
        /// <summary>What each part of the picture drawn large so far holds, by source rectangle.</summary>
        public Dictionary<RectF, Region>? Regions;
    }

    /// <summary>What a part of a picture holds, with the texel apron bilinear sampling reaches around it.</summary>
    enum RegionKind : byte { Mixed, Opaque, Uniform }

    readonly record struct Region(RegionKind Kind, RlColor Color);

    /// <summary>Pictures up to this many texels keep their texels on the CPU side for <see cref="RegionOf"/>.</summary>
    const int KeptTexels = 512 * 512;

    /// <summary>Target pixels a quad must cover before its part of the picture is looked at: only large quads are
    /// worth the two batch breaks of switching blending off (or the texture to the solid one).</summary>
    const float LargeQuadPixels = 160 * 160;

    GpuTexture TextureOf(Texture t)
    {
        if (t.BackendHandle is GpuTexture ready) return ready;
        var gpu = new GpuTexture();
        var tex = Upload(t, out bool opaque, gpu);
        if (tex.Id != 0)
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        gpu.Plain = tex;
        gpu.Opaque = opaque;
        t.BackendHandle = gpu;
        return gpu;
    }

    /// <summary>The picture as a GL texture; with <paramref name="keep"/>, a small one also keeps its texels there.</summary>
    unsafe Texture2D Upload(Texture t, out bool opaque, GpuTexture? keep = null)
    {
        Texture2D tex;
        if (t.File != null)
        {
            var img = Raylib_cs.Raylib.LoadImage(t.File);
            bool rgba = img.Format == PixelFormat.UncompressedR8G8B8A8;
            var texels = rgba ? new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4) : default;
            opaque = img.Format == PixelFormat.UncompressedR8G8B8 || (rgba && AllOpaque(texels));
            if (keep != null && rgba && img.Width * img.Height <= KeptTexels)
                (keep.Pixels, keep.Width, keep.Height) = (texels.ToArray(), img.Width, img.Height);
            tex = Raylib_cs.Raylib.LoadTextureFromImage(img);
            Raylib_cs.Raylib.UnloadImage(img);
        }
        else
        {
            var pixels = t.Pixels ?? new byte[t.Width * t.Height * 4];
            opaque = AllOpaque(pixels);
            if (keep != null && t.Width * t.Height <= KeptTexels) (keep.Pixels, keep.Width, keep.Height) = (pixels, t.Width, t.Height);
            tex = TextureFromPixels(t.Width, t.Height, pixels);
        }
        _loaded.Add(tex);
        return tex;
    }

    /// <summary>Whether the part <paramref name="source"/> of the picture, with the texel around it that bilinear
    /// sampling at its edge blends in, is fully opaque or one colour throughout; worked out once per part.</summary>
    static Region RegionOf(GpuTexture gpu, RectF source)
    {
        if (gpu.Pixels is not { } px) return default;
        gpu.Regions ??= new Dictionary<RectF, Region>();
        if (gpu.Regions.TryGetValue(source, out var known)) return known;
        var r = RectF.FromMinMax(Vector2.Min(source.Min, source.Max), Vector2.Max(source.Min, source.Max));
        int x0 = Math.Max(0, (int)MathF.Floor(r.X) - 1), y0 = Math.Max(0, (int)MathF.Floor(r.Y) - 1);
        int x1 = Math.Min(gpu.Width, (int)MathF.Ceiling(r.XMax) + 1), y1 = Math.Min(gpu.Height, (int)MathF.Ceiling(r.YMax) + 1);
        var region = default(Region);
        if (x1 > x0 && y1 > y0)
        {
            int first = (y0 * gpu.Width + x0) * 4;
            bool opaque = true, uniform = true;
            for (int y = y0; y < y1 && (opaque || uniform); y++)
                for (int x = x0; x < x1; x++)
                {
                    int i = (y * gpu.Width + x) * 4;
                    opaque &= px[i + 3] == 255;
                    uniform &= px[i] == px[first] && px[i + 1] == px[first + 1] && px[i + 2] == px[first + 2] && px[i + 3] == px[first + 3];
                    if (!opaque && !uniform) break;
                }
            region = uniform ? new Region(RegionKind.Uniform, new RlColor(px[first], px[first + 1], px[first + 2], px[first + 3]))
                : opaque ? new Region(RegionKind.Opaque, default) : default;
        }
        gpu.Regions[source] = region;
        return region;
    }

    static bool AllOpaque(ReadOnlySpan<byte> rgba)
    {
        for (int i = 3; i < rgba.Length; i += 4)
            if (rgba[i] != 255) return false;
        return rgba.Length > 0;
    }

    Texture2D MipmappedOf(Texture t, GpuTexture gpu)
    {
        if (gpu.Mipmapped.Id != 0 || gpu.Plain.Id == 0) return gpu.Mipmapped.Id != 0 ? gpu.Mipmapped : gpu.Plain;
        var tex = Upload(t, out _);
        if (tex.Id != 0)
        {
            Raylib_cs.Raylib.GenTextureMipmaps(ref tex);
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Trilinear);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        gpu.Mipmapped = tex;
        return tex;
    }

    Texture2D NearestOf(Texture t, GpuTexture gpu)
    {
        if (gpu.Nearest.Id != 0 || gpu.Plain.Id == 0) return gpu.Nearest.Id != 0 ? gpu.Nearest : gpu.Plain;
        var tex = Upload(t, out _);
        if (tex.Id != 0)
        {
            Raylib_cs.Raylib.SetTextureFilter(tex, TextureFilter.Point);
            Raylib_cs.Raylib.SetTextureWrap(tex, TextureWrap.Clamp);
        }
        gpu.Nearest = tex;
        return tex;
    }

    /// <summary>Whether the quad puts texel centres on pixel centres, one for one and unrotated: there bilinear
    /// sampling gives each texel as it is, the same as nearest sampling, which costs less.</summary>
    static bool TexelForPixel(Vector2 tl, Vector2 tr, Vector2 bl, RectF source)
    {
        const float Eps = 1e-3f;
        static bool Whole(float v) => MathF.Abs(v - MathF.Round(v)) < Eps;
        return MathF.Abs(tr.X - tl.X - source.Width) < Eps && MathF.Abs(bl.Y - tl.Y - source.Height) < Eps &&
            MathF.Abs(tr.Y - tl.Y) < Eps && MathF.Abs(bl.X - tl.X) < Eps &&
            Whole(tl.X) && Whole(tl.Y) && Whole(source.X) && Whole(source.Y);
    }

    internal static unsafe Texture2D TextureFromPixels(int w, int h, byte[] rgba)
    {
        fixed (byte* p = rgba)
        {
            var img = new Image { Data = p, Width = w, Height = h, Mipmaps = 1, Format = PixelFormat.UncompressedR8G8B8A8 };
            return Raylib_cs.Raylib.LoadTextureFromImage(img);
        }
    }

    /// <summary>The GL texture to draw part <paramref name="source"/> of a picture with, given where the quad's
    /// top corners and bottom-left land in target pixels.</summary>
    (uint Id, float Width, float Height, bool Opaque, bool Shrunk) Pick(Texture? texture, RectF source, Vector2 pTl, Vector2 pTr, Vector2 pBl)
    {
        // a solid colour: raylib's white texel
        if (texture == null) return (Rlgl.GetTextureIdDefault(), 1, 1, true, false);
        var gpu = TextureOf(texture);
        var t = gpu.Plain;
        // at one target pixel per texel or more, GL samples the base level with the magnification filter
        // (bilinear) either way, so the picture is the same without mipmaps; smaller, it needs them
        // (a picture meant to be shown texel for pixel lands a rounding error under one, not to be taken
        // for shrinking)
        float across = Vector2.Distance(pTl, pTr) / MathF.Max(1e-6f, MathF.Abs(source.Width));
        float down = Vector2.Distance(pTl, pBl) / MathF.Max(1e-6f, MathF.Abs(source.Height));
        bool shrunk = across < 1 - MinificationSlack || down < 1 - MinificationSlack;
        if (shrunk) t = MipmappedOf(texture, gpu);
        else if (TexelForPixel(pTl, pTr, pBl, source)) t = NearestOf(texture, gpu);
        return (t.Id, t.Width, t.Height, gpu.Opaque, shrunk);
    }

    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color)
    {
        if (SkippedInLayerPass) return;
        var pTl = Vector2.Transform(tl, _toPixels);
        var pBl = Vector2.Transform(bl, _toPixels);
        var pBr = Vector2.Transform(br, _toPixels);
        var pTr = Vector2.Transform(tr, _toPixels);
        var (id, tw, th, opaque, shrunk) = Pick(texture, source, pTl, pTr, pBl);
        float u0 = texture == null ? 0 : source.X / tw, u1 = texture == null ? 1 : source.XMax / tw;
        float v0 = texture == null ? 0 : source.Y / th, v1 = texture == null ? 1 : source.YMax / th;
        var c = ToRl(color);
        if (texture != null && !opaque && !shrunk && _blend == BlendMode.Alpha && _layers.Count == 0 &&
            texture.BackendHandle is GpuTexture { Pixels: not null } kept && QuadPixels(pTl, pBl, pBr, pTr) >= LargeQuadPixels)
        {
            // a large quad from one part of a picture (a panel's middle stretched over most of the screen): an
            // opaque part covers what is under it like an opaque picture does, and a part all of one colour is
            // that colour, drawn without sampling at all (not when shrunk: the smaller mipmap levels blend in
            // texels from further around the part)
            var region = RegionOf(kept, source);
            if (region.Kind == RegionKind.Uniform)
            {
                id = Rlgl.GetTextureIdDefault();
                (u0, u1, v0, v1) = (0, 1, 0, 1);
                c = new RlColor((byte)((c.R * region.Color.R + 127) / 255), (byte)((c.G * region.Color.G + 127) / 255),
                    (byte)((c.B * region.Color.B + 127) / 255), (byte)((c.A * region.Color.A + 127) / 255));
                opaque = region.Color.A == 255;
            }
            else if (region.Kind == RegionKind.Opaque) opaque = true;
        }
        // an opaque picture at full alpha replaces what is under it, so blending (reading every pixel under a
        // canvas-sized background) is skipped; in layers the blend factors stay as they are
        bool replace = opaque && c.A == 255 && _blend == BlendMode.Alpha && _layers.Count == 0;
        if (replace)
        {
            Flush();
            Rlgl.DisableColorBlend();
        }
        EmitPixels(id, pTl, pBl, pBr, pTr, new Vector2(u0, v0), new Vector2(u0, v1), new Vector2(u1, v1), new Vector2(u1, v0), c);
        if (replace)
        {
            Flush();
            Rlgl.EnableColorBlend();
        }
    }

    /// <summary>The image and its tiles; tiles drawn texel for pixel have their grid moved onto whole pixels, so
    /// each is copied texel for pixel rather than filtered (a drifting pattern then moves in whole-pixel steps).</summary>
    public void DrawPatterned(Texture? texture, RectF source, Matrix3x2 world, RectF rect, Color color, in PatternDraw pattern)
    {
        if (SkippedInLayerPass) return;
        var toPixels = world * _toPixels;
        var tile = pattern.Tile;
        var draw = pattern;
        var pTl = Vector2.Transform(pattern.Origin + new Vector2(0, tile.Y), toPixels);
        var pTr = Vector2.Transform(pattern.Origin + tile, toPixels);
        var pBl = Vector2.Transform(pattern.Origin, toPixels);
        bool unrotated = MathF.Abs(toPixels.M12) < 1e-4f && MathF.Abs(toPixels.M21) < 1e-4f;
        bool oneToOne = MathF.Abs(pTr.X - pTl.X - pattern.Source.Width) < 1e-3f && MathF.Abs(pBl.Y - pTl.Y - pattern.Source.Height) < 1e-3f;
        if (unrotated && oneToOne)
        {
            var shift = new Vector2(MathF.Round(pTl.X), MathF.Round(pTl.Y)) - pTl;
            draw = pattern with { Origin = pattern.Origin + new Vector2(shift.X / toPixels.M11, shift.Y / toPixels.M22) };
        }
        ((IRenderBackend)this).DrawPatternedByTiles(texture, source, world, rect, color, draw);
    }

    static float QuadPixels(Vector2 a, Vector2 b, Vector2 c, Vector2 d) =>
        MathF.Abs((c.X - a.X) * (d.Y - b.Y) - (d.X - b.X) * (c.Y - a.Y)) / 2;

    void Emit(uint texId, Vector2 tl, Vector2 bl, Vector2 br, Vector2 tr, Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, RlColor c)
    {
        EmitPixels(texId, Vector2.Transform(tl, _toPixels), Vector2.Transform(bl, _toPixels),
            Vector2.Transform(br, _toPixels), Vector2.Transform(tr, _toPixels), uvTl, uvBl, uvBr, uvTr, c);
    }

    /// <summary>A textured quad with corners already in target pixels.</summary>
    static void EmitPixels(uint texId, Vector2 a, Vector2 b, Vector2 d, Vector2 e, Vector2 uvTl, Vector2 uvBl, Vector2 uvBr, Vector2 uvTr, RlColor c)
    {
        Rlgl.SetTexture(texId);
        Rlgl.Begin(DrawMode.Quads);
        Rlgl.Color4ub(c.R, c.G, c.B, c.A);
        Rlgl.TexCoord2f(uvTl.X, uvTl.Y); Rlgl.Vertex2f(a.X, a.Y);
        Rlgl.TexCoord2f(uvBl.X, uvBl.Y); Rlgl.Vertex2f(b.X, b.Y);
        Rlgl.TexCoord2f(uvBr.X, uvBr.Y); Rlgl.Vertex2f(d.X, d.Y);
        Rlgl.TexCoord2f(uvTr.X, uvTr.Y); Rlgl.Vertex2f(e.X, e.Y);
        Rlgl.End();
        Rlgl.SetTexture(0);
    }

    public void DrawText(TextBlock block, Matrix3x2 world, RectF localRect, float alpha)
    {
        if (SkippedInLayerPass) return;
        // Texts are rasterised at the pixel density they land on, so each texel covers one target pixel; only the
        // node's own scale is stepped, so a scale animation re-rasterises a few times rather than every frame.
        // (Rounding the whole density instead made a static text at 0.4167 px per unit rasterise at 0.406 and be
        // resampled, which wiped out one-pixel strokes such as the bars of an E.)
        var sx = new Vector2(world.M11, world.M12).Length();
        float own = MathF.Max(1f / 32, MathF.Round(sx * 32) / 32);
        float density = MathF.Max(0.05f, _pixelScale * own);
        var entry = _textCache.Get(block, density);
        if (entry == null) return;
        // local size of the bitmap: its pixels at the density it was rasterised at
        float perUnit = sx > 0 ? density / sx : density;
        var size = new Vector2(entry.Width / perUnit, entry.Height / perUnit);
        float x = block.Align switch
        {
            TextAlign.UpperLeft or TextAlign.MiddleLeft or TextAlign.LowerLeft => localRect.X,
            TextAlign.UpperRight or TextAlign.MiddleRight or TextAlign.LowerRight => localRect.XMax - size.X,
            _ => localRect.Center.X - size.X / 2,
        };
        float y = block.Align switch
        {
            TextAlign.UpperLeft or TextAlign.UpperCenter or TextAlign.UpperRight => localRect.YMax - size.Y,
            TextAlign.LowerLeft or TextAlign.LowerCenter or TextAlign.LowerRight => localRect.Y,
            _ => localRect.Center.Y - size.Y / 2,
        };
        var r = new RectF(x, y, size.X, size.Y);
        var c = ToRl(new Color(1, 1, 1, alpha));
        var tl = Vector2.Transform(Vector2.Transform(new Vector2(r.X, r.YMax), world), _toPixels);
        var bl = Vector2.Transform(Vector2.Transform(r.Min, world), _toPixels);
        var br = Vector2.Transform(Vector2.Transform(new Vector2(r.XMax, r.Y), world), _toPixels);
        var tr = Vector2.Transform(Vector2.Transform(r.Max, world), _toPixels);
        if (MathF.Abs(world.M12) < 1e-4f && MathF.Abs(world.M21) < 1e-4f && world.M11 > 0 && world.M22 > 0)
        {
            // unrotated: put the texels on whole pixels, or bilinear sampling smears every stroke over two rows
            var shift = new Vector2(MathF.Round(tl.X), MathF.Round(tl.Y)) - tl;
            tl += shift; bl += shift; br += shift; tr += shift;
        }
        EmitPixels(entry.Texture.Id, tl, bl, br, tr,
            new Vector2(0, 0), new Vector2(0, 1), new Vector2(1, 1), new Vector2(1, 0), c);
    }

    public void PushClip(RectF canvasRect)
    {
        if (_layers.Count > 0) return; // clips inside layers are not needed by the game // clips inside layers are not needed by the game
        var a = Vector2.Transform(canvasRect.Min, _toPixels);
        var b = Vector2.Transform(canvasRect.Max, _toPixels);
        var px = RectF.FromMinMax(Vector2.Min(a, b), Vector2.Max(a, b));
        if (_clips.Count > 0) px = px.Intersect(_clips.Peek());
        PushClipPixels(px);
    }

    /// <summary>Clips the window's drawing to a rectangle of framebuffer pixels (y down). With a high-DPI
    /// framebuffer raylib's scissor takes window units and scales them, so it is set in pixels here.</summary>
    void ScissorWindow(RectF px)
    {
        int x = (int)MathF.Floor(px.X), y = (int)MathF.Floor(px.Y), w = (int)MathF.Ceiling(px.Width), h = (int)MathF.Ceiling(px.Height);
        if (!HighDpi || (_layers.Count > 0 && _layers.Peek().Drawing))
        {
            Raylib_cs.Raylib.BeginScissorMode(x, y, w, h);
            return;
        }
        Rlgl.EnableScissorTest();
        Rlgl.Scissor(x, _windowH - (y + h), w, h);
    }

    /// <summary>With a high-DPI framebuffer, draws in its pixels whatever scale raylib puts in front of the
    /// window's drawing (it scales to window units on some systems), the same as without one.</summary>
    void ToFramebufferPixels()
    {
        if (!HighDpi) return;
        Rlgl.Viewport(0, 0, _windowW, _windowH);
        Rlgl.MatrixMode(MatrixMode.Projection);
        Rlgl.LoadIdentity();
        Rlgl.Ortho(0, _windowW, _windowH, 0, 0, 1);
        Rlgl.MatrixMode(MatrixMode.ModelView);
        Rlgl.LoadIdentity();
    }

    void PushClipPixels(RectF px)
    {
        Flush();
        _clips.Push(px);
        ScissorWindow(px);
    }

    public void PopClip()
    {
        if (_layers.Count > 0) return;
        Flush();
        if (_clips.Count > 0) _clips.Pop();
        if (_clips.Count > 0)
        {
            var px = _clips.Peek();
            ScissorWindow(px);
        }
        else Raylib_cs.Raylib.EndScissorMode();
    }

    sealed class KeptLayer
    {
        public RenderTexture2D Target;
        public int Version;
        public int LastUsed;
        /// <summary>Sampled at the nearest texel (it was last drawn texel for pixel).</summary>
        public bool Nearest;
    }

    readonly Dictionary<object, KeptLayer> _kept = new(ReferenceEqualityComparer.Instance);
    readonly List<object> _staleLayers = new();
    int _frameNo;

    public bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion)
    {
        Flush();
        // layer resolution follows the on-screen size of the node
        var sx = new Vector2(nodeWorld.M11, nodeWorld.M12).Length();
        float ps = MathF.Max(0.05f, _pixelScale * sx);
        int w = Math.Max(1, (int)MathF.Ceiling(localRect.Width * ps)), h = Math.Max(1, (int)MathF.Ceiling(localRect.Height * ps));
        bool fresh = false;
        if (!_kept.TryGetValue(owner, out var kept) || kept.Target.Texture.Width != w || kept.Target.Texture.Height != h)
        {
            if (kept != null) Raylib_cs.Raylib.UnloadRenderTexture(kept.Target);
            var rt = Raylib_cs.Raylib.LoadRenderTexture(w, h);
            Raylib_cs.Raylib.SetTextureFilter(rt.Texture, TextureFilter.Bilinear);
            Raylib_cs.Raylib.SetTextureWrap(rt.Texture, TextureWrap.Clamp);
            kept = new KeptLayer { Target = rt };
            _kept[owner] = kept;
            fresh = true;
        }
        kept.LastUsed = _frameNo;
        bool redraw = fresh || kept.Version != contentVersion;
        kept.Version = contentVersion;
        Matrix3x2.Invert(nodeWorld, out var inv);
        bool fromWindow = _layers.Count == 0 || !_layers.Peek().Drawing;
        // one frame record per nesting depth, reused from frame to frame
        if (_framePool.Count <= _layers.Count) _framePool.Add(new LayerFrame());
        var frame = _framePool[_layers.Count];
        frame.NodeWorld = nodeWorld;
        frame.LocalRect = localRect;
        frame.Target = kept.Target;
        frame.Kept = kept;
        frame.PixelScale = ps;
        frame.OuterCanvasToPixels = _toPixels;
        frame.Drawing = redraw;
        frame.CanvasToLayer = inv;
        _layers.Push(frame);
        if (!redraw) return false;
        // the scissor box is in pixels of whatever target is bound: the window's canvas clip would cut the
        // layer's own small texture (nothing of it is drawn once letterbox bars move the canvas off the origin)
        if (fromWindow) Raylib_cs.Raylib.EndScissorMode();
        Raylib_cs.Raylib.BeginTextureMode(kept.Target);
        Raylib_cs.Raylib.ClearBackground(new RlColor(0, 0, 0, 0));
        // canvas -> node local -> layer pixels (y down, origin at the rect's top-left)
        _toPixels = inv * Matrix3x2.CreateTranslation(-localRect.X, -localRect.YMax) * Matrix3x2.CreateScale(ps, -ps);
        _pixelScale = ps;
        ApplyBlend();
        return true;
    }

    public void EndLayer(float alpha)
    {
        var f = _layers.Pop();
        if (f.Drawing)
        {
            Flush();
            Raylib_cs.Raylib.EndTextureMode();
            if (_layers.Count == 0 || !_layers.Peek().Drawing) ToFramebufferPixels();
            _toPixels = f.OuterCanvasToPixels;
            _pixelScale = _layers.Count > 0 ? _layers.Peek().PixelScale : Scale;
            if (_layers.Count > 0 && _layers.Peek().Drawing) Raylib_cs.Raylib.BeginTextureMode(_layers.Peek().Target);
            else if (_clips.Count > 0)
            {
                var px = _clips.Peek();
                ScissorWindow(px);
            }
        }
        if (SkippedInLayerPass) return; // drawn onto the window in the frame's own pass
        // the layer holds premultiplied colour; render textures are stored bottom-up
        Flush();
        Raylib_cs.Raylib.BeginBlendMode(RlBlend.AlphaPremultiply);
        var r = f.LocalRect;
        var m = f.NodeWorld;
        byte a = (byte)Math.Clamp(alpha * 255f + 0.5f, 0, 255);
        var pTl = Vector2.Transform(Vector2.Transform(new Vector2(r.X, r.YMax), m), _toPixels);
        var pBl = Vector2.Transform(Vector2.Transform(r.Min, m), _toPixels);
        var pBr = Vector2.Transform(Vector2.Transform(new Vector2(r.XMax, r.Y), m), _toPixels);
        var pTr = Vector2.Transform(Vector2.Transform(r.Max, m), _toPixels);
        // a layer at rest lands texel for pixel: sampling the nearest texel gives the same picture for less
        var tex = f.Target.Texture;
        bool nearest = TexelForPixel(pTl, pTr, pBl, new RectF(0, 0, tex.Width, tex.Height));
        if (f.Kept is { } kept && kept.Nearest != nearest)
        {
            kept.Nearest = nearest;
            Raylib_cs.Raylib.SetTextureFilter(tex, nearest ? TextureFilter.Point : TextureFilter.Bilinear);
        }
        EmitPixels(tex.Id, pTl, pBl, pBr, pTr,
            new Vector2(0, 1), new Vector2(0, 0), new Vector2(1, 0), new Vector2(1, 1), new RlColor(a, a, a, a));
        Flush();
        Raylib_cs.Raylib.EndBlendMode();
        ApplyBlend();
    }

    /// <summary>Frees layers whose owners have not been drawn for a few seconds.</summary>
    void DropStaleLayers()
    {
        _frameNo++;
        if (_frameNo % 120 != 0) return;
        foreach (var (owner, kept) in _kept)
            if (_frameNo - kept.LastUsed > 240) _staleLayers.Add(owner);
        foreach (var owner in _staleLayers)
        {
            Raylib_cs.Raylib.UnloadRenderTexture(_kept[owner].Target);
            _kept.Remove(owner);
        }
        _staleLayers.Clear();
    }

    public void SetBlendMode(BlendMode mode)
    {
        if (_blend == mode) return;
        _blend = mode;
        ApplyBlend();
    }

    void ApplyBlend()
    {
        Flush();
        bool inLayer = _layers.Count > 0;
        switch (_blend)
        {
            case BlendMode.Mask:
                // destination keeps only as much as the mask's alpha
                Rlgl.SetBlendFactorsSeparate(GlZero, GlSrcAlpha, GlZero, GlSrcAlpha, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(RlBlend.CustomSeparate);
                break;
            case BlendMode.Additive:
                Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOne, GlZero, GlOne, GlFuncAdd, GlFuncAdd);
                Rlgl.SetBlendMode(RlBlend.CustomSeparate);
                break;
            default:
                if (inLayer)
                {
                    // straight-alpha sources into a premultiplied layer
                    Rlgl.SetBlendFactorsSeparate(GlSrcAlpha, GlOneMinusSrcAlpha, GlOne, GlOneMinusSrcAlpha, GlFuncAdd, GlFuncAdd);
                    Rlgl.SetBlendMode(RlBlend.CustomSeparate);
                }
                else Rlgl.SetBlendMode(RlBlend.Alpha);
                break;
        }
    }

    public void Dispose()
    {
        foreach (var t in _loaded) Raylib_cs.Raylib.UnloadTexture(t);
        foreach (var k in _kept.Values) Raylib_cs.Raylib.UnloadRenderTexture(k.Target);
        _textCache.Dispose();
    }
}
