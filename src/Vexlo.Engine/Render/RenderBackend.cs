using System.Numerics;
using Vexlo.Engine.Text;

namespace Vexlo.Engine;

public enum BlendMode
{
    /// <summary>Ordinary transparency.</summary>
    Alpha,
    /// <summary>Adds light (glows, sparkles).</summary>
    Additive,
    /// <summary>Keeps what is already drawn only where this picture is opaque (cuts liquid to a tube's inside).</summary>
    Mask,
}

/// <summary>What a drawing backend must do. Canvas coordinates are y-up design units; the backend maps them
/// to its window. Quad corners are given in canvas space: bottom-left, bottom-right, top-right, top-left.</summary>
public interface IRenderBackend
{
    void BeginFrame(Color clear);

    /// <summary>Draws part of a texture (source in texture pixels, y down from the top-left) onto a quad.
    /// A null texture draws a solid colour.</summary>
    void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color);

    /// <summary>Draws a text block laid out inside <paramref name="localRect"/> of the node whose local-to-canvas
    /// matrix is <paramref name="world"/>. <paramref name="alpha"/> multiplies every run's colour.</summary>
    void DrawText(TextBlock block, Matrix3x2 world, RectF localRect, float alpha);

    /// <summary>Restricts drawing to an axis-aligned canvas rectangle until the matching PopClip.</summary>
    void PushClip(RectF canvasRect);
    void PopClip();

    /// <summary>Starts drawing into an offscreen layer of the given canvas size whose lower-left maps to
    /// <paramref name="origin"/>; EndLayer draws the layer with the matrix (layer space to canvas) and alpha.</summary>
    /// <summary>Starts drawing into an offscreen layer that covers <paramref name="localRect"/> of a node whose
    /// local-to-canvas matrix is <paramref name="nodeWorld"/>; what is drawn until EndLayer lands in the layer,
    /// which is then drawn with that matrix and the alpha, so rotation does not change what is clipped.</summary>
    /// <returns>False when the backend still holds this owner's layer with the same content version, so
    /// the content need not be drawn again (EndLayer then draws the kept layer).</returns>
    bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion);
    void EndLayer(float alpha);

    void SetBlendMode(BlendMode mode);

    void EndFrame();
}

/// <summary>A backend that can draw the offscreen layers whose content changed before the frame itself: the
/// renderer walks the scenes once between <see cref="BeginLayerPass"/> and <see cref="EndLayerPass"/> (where only
/// what lands in a changed layer is drawn), then again for the frame, which finds those layers up to date.</summary>
public interface ILayerPrepass
{
    void BeginLayerPass();
    void EndLayerPass();
}

/// <summary>A backend that draws nothing and remembers what it was asked to draw (headless runs and tests).</summary>
public sealed class RecordingBackend : IRenderBackend
{
    public readonly List<string> Frame = new();
    public int QuadCount { get; private set; }
    public int TextCount { get; private set; }
    public bool Record { get; set; }

    public void BeginFrame(Color clear) { Frame.Clear(); QuadCount = 0; TextCount = 0; LayerCount = 0; }
    public void DrawQuad(Texture? texture, RectF source, Vector2 bl, Vector2 br, Vector2 tr, Vector2 tl, Color color)
    {
        QuadCount++;
        if (Record) Frame.Add("quad " + (texture?.Path ?? "solid"));
    }
    public void DrawText(TextBlock block, Matrix3x2 world, RectF localRect, float alpha)
    {
        TextCount++;
        if (Record) Frame.Add("text " + block.PlainText);
    }
    public void PushClip(RectF canvasRect) { }
    public void PopClip() { }
    public int LayerCount { get; private set; }
    public bool BeginLayer(Matrix3x2 nodeWorld, RectF localRect, object owner, int contentVersion)
    {
        LayerCount++;
        return true;
    }
    public void EndLayer(float alpha) { }
    public void SetBlendMode(BlendMode mode) { }
    public void EndFrame() { }
}
