using System.Numerics;

namespace Vexlo.Engine;

/// <summary>Anything that draws itself when its node is drawn.</summary>
public interface IDrawable
{
    void Draw(RenderContext ctx);
}

/// <summary>Changes how a subtree is drawn (clipping, offscreen layers); wraps the drawing of its node's children.</summary>
public interface IDrawScope
{
    /// <returns>False to skip drawing the children (their picture is kept from an earlier frame).</returns>
    bool BeginScope(RenderContext ctx);
    void EndScope(RenderContext ctx);
}

public sealed class RenderContext
{
    internal RenderContext(IRenderBackend backend) => Backend = backend;
    public IRenderBackend Backend { get; }
    /// <summary>Product of the group alphas of the ancestors of the node being drawn.</summary>
    public float Alpha { get; internal set; } = 1f;
}

/// <summary>Walks the loaded scenes in order (persistent objects last) and draws every active node depth first.</summary>
public sealed class Renderer
{
    readonly RenderContext _ctx;
    readonly List<Node> _roots = new();

    public Renderer(IRenderBackend backend)
    {
        Backend = backend;
        _ctx = new RenderContext(backend);
    }

    public IRenderBackend Backend { get; }
    public Color ClearColor { get; set; } = Color.Black;

    public void Render(Game game)
    {
        if (Backend is ILayerPrepass layers)
        {
            layers.BeginLayerPass();
            Walk(game);
            layers.EndLayerPass();
        }
        Backend.BeginFrame(ClearColor);
        Walk(game);
        Backend.EndFrame();
    }

    void Walk(Game game)
    {
        var scenes = game.Scenes;
        for (int s = 0; s < scenes.AliveSceneCount; s++)
        {
            _roots.Clear();
            _roots.AddRange(scenes.AliveSceneAt(s).Roots);
            for (int i = 0; i < _roots.Count; i++) DrawNode(_roots[i], 1f);
        }
        _roots.Clear();
    }

    void DrawNode(Node node, float alpha)
    {
        if (!node.ActiveSelf) return;
        var group = node.GetComponent<UI.CanvasGroup>();
        if (group != null && group.IsActiveAndEnabled) alpha *= group.Alpha;
        if (alpha <= 0.001f) return;
        _ctx.Alpha = alpha;
        IDrawScope? scope = null;
        var comps = node.Components;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.IsActiveAndEnabled) continue;
            if (c is IDrawable d) { _ctx.Alpha = alpha; d.Draw(_ctx); }
            if (c is IDrawScope s) scope ??= s;
        }
        bool drawChildren = scope?.BeginScope(_ctx) ?? true;
        var children = node.Children;
        if (drawChildren)
            for (int i = 0; i < children.Count; i++) DrawNode(children[i], alpha);
        _ctx.Alpha = alpha;
        scope?.EndScope(_ctx);
    }
}
