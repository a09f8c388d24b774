using System.Numerics;

namespace Vexlo.Engine;

/// <summary>The rectangle transform: anchors and pivot in 0..1, position of the pivot relative to the anchors,
/// size beyond the anchors, scale and rotation (degrees, counter-clockwise).</summary>
public sealed partial class Node
{
    Vector2 _anchorMin = new(0.5f, 0.5f), _anchorMax = new(0.5f, 0.5f), _pivot = new(0.5f, 0.5f);

    public Vector2 AnchorMin { get => _anchorMin; set => _anchorMin = value; }
    public Vector2 AnchorMax { get => _anchorMax; set => _anchorMax = value; }
    public Vector2 Pivot { get => _pivot; set => _pivot = value; }
    public Vector2 AnchoredPosition { get; set; }
    public Vector2 SizeDelta { get; set; }
    public Vector2 LocalScale { get; set; } = Vector2.One;
    public float Rotation { get; set; }

    /// <summary>Stretches the node over its parent with the given insets.</summary>
    public Node Stretch(float left = 0, float bottom = 0, float right = 0, float top = 0)
    {
        AnchorMin = Vector2.Zero;
        AnchorMax = Vector2.One;
        Pivot = new Vector2(0.5f, 0.5f);
        SizeDelta = new Vector2(-(left + right), -(bottom + top));
        AnchoredPosition = new Vector2((left - right) / 2, (bottom - top) / 2);
        return this;
    }

    /// <summary>Places the node with a fixed size at a point of the parent given by one anchor.</summary>
    public Node Place(Vector2 anchor, Vector2 position, Vector2 size, Vector2? pivot = null)
    {
        AnchorMin = AnchorMax = anchor;
        Pivot = pivot ?? new Vector2(0.5f, 0.5f);
        AnchoredPosition = position;
        SizeDelta = size;
        return this;
    }

    /// <summary>The parent's rectangle in the parent's local space; the canvas for a scene root.</summary>
    RectF ParentRect => Parent?.LocalRect ?? Game.CurrentOrNull?.CanvasRect ?? new RectF(0, 0, 1080, 1920);

    /// <summary>The node's own rectangle in its local space (origin at the pivot).</summary>
    public RectF LocalRect
    {
        get
        {
            var size = Size;
            return new RectF(-_pivot.X * size.X, -_pivot.Y * size.Y, size.X, size.Y);
        }
    }

    public Vector2 Size
    {
        get
        {
            var pr = ParentRect;
            return (_anchorMax - _anchorMin) * pr.Size + SizeDelta;
        }
        set
        {
            var pr = ParentRect;
            SizeDelta = value - (_anchorMax - _anchorMin) * pr.Size;
        }
    }

    Vector2 AnchorReference
    {
        get
        {
            var pr = ParentRect;
            var a0 = pr.Min + _anchorMin * pr.Size;
            var a1 = pr.Min + _anchorMax * pr.Size;
            return a0 + (a1 - a0) * _pivot;
        }
    }

    /// <summary>Position of the pivot in the parent's local space.</summary>
    public Vector2 LocalPosition
    {
        get => AnchorReference + AnchoredPosition;
        set => AnchoredPosition = value - AnchorReference;
    }

    public Matrix3x2 LocalMatrix =>
        Matrix3x2.CreateScale(LocalScale) *
        Matrix3x2.CreateRotation(Rotation * MathF.PI / 180f) *
        Matrix3x2.CreateTranslation(LocalPosition);

    /// <summary>Local space to canvas space.</summary>
    public Matrix3x2 WorldMatrix
    {
        get
        {
            var m = LocalMatrix;
            for (var p = Parent; p != null; p = p.Parent) m *= p.LocalMatrix;
            return m;
        }
    }

    /// <summary>Pivot position in canvas space.</summary>
    public Vector2 Position
    {
        get => Vector2.Transform(Vector2.Zero, WorldMatrix);
        set
        {
            if (Parent == null) { LocalPosition = value; return; }
            Matrix3x2.Invert(Parent.WorldMatrix, out var inv);
            LocalPosition = Vector2.Transform(value, inv);
        }
    }

    public Vector2 WorldScale
    {
        get
        {
            var s = LocalScale;
            for (var p = Parent; p != null; p = p.Parent) s *= p.LocalScale;
            return s;
        }
    }

    /// <summary>Axis-aligned bounds of the node's rectangle in canvas space.</summary>
    public RectF WorldBounds
    {
        get
        {
            var m = WorldMatrix;
            var r = LocalRect;
            var p0 = Vector2.Transform(r.Min, m);
            var p1 = Vector2.Transform(new Vector2(r.XMax, r.Y), m);
            var p2 = Vector2.Transform(r.Max, m);
            var p3 = Vector2.Transform(new Vector2(r.X, r.YMax), m);
            var min = Vector2.Min(Vector2.Min(p0, p1), Vector2.Min(p2, p3));
            var max = Vector2.Max(Vector2.Max(p0, p1), Vector2.Max(p2, p3));
            return RectF.FromMinMax(min, max);
        }
    }

    /// <summary>True when a canvas point falls inside the node's (possibly rotated) rectangle.</summary>
    public bool ContainsWorldPoint(Vector2 p)
    {
        if (!Matrix3x2.Invert(WorldMatrix, out var inv)) return false;
        return LocalRect.Contains(Vector2.Transform(p, inv));
    }
}
