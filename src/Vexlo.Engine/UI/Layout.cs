using System.Numerics;

namespace Vexlo.Engine.UI;

public readonly record struct Padding(float Left, float Right, float Top, float Bottom)
{
    public static Padding All(float v) => new(v, v, v, v);
}

/// <summary>Overrides the size a layout group gives a child.</summary>
public sealed class LayoutElement : Component
{
    public float PreferredWidth { get; set; } = -1;
    public float PreferredHeight { get; set; } = -1;
    public bool IgnoreLayout { get; set; }
}

/// <summary>Arranges the active children of its node every frame before drawing.</summary>
public abstract class LayoutGroup : Component
{
    public Padding Padding { get; set; }
    public float Spacing { get; set; }
    /// <summary>Where the children sit when they do not fill the group: UpperLeft, MiddleCenter, ...</summary>
    public Vexlo.Engine.Text.TextAlign ChildAlignment { get; set; } = Vexlo.Engine.Text.TextAlign.UpperCenter;

    protected override void LateUpdate() => Arrange();

    // reused every frame: groups arrange their children each frame
    readonly List<Node> _kids = new();
    readonly List<Vector2> _sizes = new();

    /// <summary>The children the group places, in a list the group reuses.</summary>
    protected List<Node> LaidOutChildren()
    {
        _kids.Clear();
        var children = Node.Children;
        for (int i = 0; i < children.Count; i++)
        {
            var c = children[i];
            if (c.ActiveSelf && c.GetComponent<LayoutElement>() is not { IgnoreLayout: true }) _kids.Add(c);
        }
        return _kids;
    }

    /// <summary>The size of each child as laid out, with the given axis (0 x, 1 y) set to <paramref name="inner"/>
    /// when <paramref name="control"/>; returns the sum along the other axis.</summary>
    protected List<Vector2> ChildSizes(List<Node> kids, bool control, int axis, float inner, out float total)
    {
        _sizes.Clear();
        double sum = 0; // in double, as LINQ's Sum of floats adds

        for (int i = 0; i < kids.Count; i++)
        {
            var s = ChildSize(kids[i]);
            if (control)
            {
                if (axis == 0) s.X = inner;
                else s.Y = inner;
            }
            sum += axis == 0 ? s.Y : s.X;
            _sizes.Add(s);
        }
        total = (float)sum;
        return _sizes;
    }

    protected static Vector2 ChildSize(Node c)
    {
        var s = c.Size;
        if (c.GetComponent<LayoutElement>() is { } le)
        {
            if (le.PreferredWidth >= 0) s.X = le.PreferredWidth;
            if (le.PreferredHeight >= 0) s.Y = le.PreferredHeight;
        }
        return s;
    }

    /// <summary>Puts a child with the given size so its lower-left corner lands at (x, y) of the group's rectangle.</summary>
    protected static void PlaceAt(Node c, float x, float y, Vector2 size, RectF groupRect)
    {
        c.AnchorMin = c.AnchorMax = Vector2.Zero;
        c.SizeDelta = size;
        c.LocalPosition = new Vector2(groupRect.X + x + size.X * c.Pivot.X, groupRect.Y + y + size.Y * c.Pivot.Y);
    }

    protected float AlignX(float content, float width) => ChildAlignment switch
    {
        Vexlo.Engine.Text.TextAlign.UpperLeft or Vexlo.Engine.Text.TextAlign.MiddleLeft or Vexlo.Engine.Text.TextAlign.LowerLeft => 0,
        Vexlo.Engine.Text.TextAlign.UpperRight or Vexlo.Engine.Text.TextAlign.MiddleRight or Vexlo.Engine.Text.TextAlign.LowerRight => width - content,
        _ => (width - content) / 2,
    };

    /// <summary>Offset from the top.</summary>
    protected float AlignTop(float content, float height) => ChildAlignment switch
    {
        Vexlo.Engine.Text.TextAlign.UpperLeft or Vexlo.Engine.Text.TextAlign.UpperCenter or Vexlo.Engine.Text.TextAlign.UpperRight => 0,
        Vexlo.Engine.Text.TextAlign.LowerLeft or Vexlo.Engine.Text.TextAlign.LowerCenter or Vexlo.Engine.Text.TextAlign.LowerRight => height - content,
        _ => (height - content) / 2,
    };

    public abstract void Arrange();
}

/// <summary>Children top to bottom.</summary>
public sealed class VerticalLayoutGroup : LayoutGroup
{
    public bool ControlChildWidth { get; set; }

    public override void Arrange()
    {
        var r = Node.LocalRect;
        var kids = LaidOutChildren();
        float inner = r.Width - Padding.Left - Padding.Right;
        var sizes = ChildSizes(kids, ControlChildWidth, 0, inner, out float total);
        total += Spacing * Math.Max(0, kids.Count - 1);
        float y = Padding.Top + AlignTop(total, r.Height - Padding.Top - Padding.Bottom);
        for (int i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            float x = Padding.Left + AlignX(s.X, inner);
            PlaceAt(kids[i], x, r.Height - y - s.Y, s, r);
            y += s.Y + Spacing;
        }
    }
}

/// <summary>Children left to right.</summary>
public sealed class HorizontalLayoutGroup : LayoutGroup
{
    public bool ControlChildHeight { get; set; }

    public override void Arrange()
    {
        var r = Node.LocalRect;
        var kids = LaidOutChildren();
        float inner = r.Height - Padding.Top - Padding.Bottom;
        var sizes = ChildSizes(kids, ControlChildHeight, 1, inner, out float total);
        total += Spacing * Math.Max(0, kids.Count - 1);
        float x = Padding.Left + AlignX(total, r.Width - Padding.Left - Padding.Right);
        for (int i = 0; i < kids.Count; i++)
        {
            var s = sizes[i];
            float top = Padding.Top + AlignTop(s.Y, inner);
            PlaceAt(kids[i], x, r.Height - top - s.Y, s, r);
            x += s.X + Spacing;
        }
    }
}

/// <summary>Children in rows of a fixed number of columns, starting at the upper left, all of one cell size.</summary>
public sealed class GridLayoutGroup : LayoutGroup
{
    public Vector2 CellSize { get; set; } = new(100, 100);
    public Vector2 CellSpacing { get; set; }
    public int ColumnCount { get; set; } = 3;

    public override void Arrange()
    {
        var r = Node.LocalRect;
        var kids = LaidOutChildren();
        int cols = Math.Max(1, ColumnCount);
        int rows = (kids.Count + cols - 1) / cols;
        int usedCols = Math.Min(cols, kids.Count);
        float w = usedCols * CellSize.X + Math.Max(0, usedCols - 1) * CellSpacing.X;
        float h = rows * CellSize.Y + Math.Max(0, rows - 1) * CellSpacing.Y;
        float x0 = Padding.Left + AlignX(w, r.Width - Padding.Left - Padding.Right);
        float top0 = Padding.Top + AlignTop(h, r.Height - Padding.Top - Padding.Bottom);
        for (int i = 0; i < kids.Count; i++)
        {
            int col = i % cols, row = i / cols;
            float x = x0 + col * (CellSize.X + CellSpacing.X);
            float top = top0 + row * (CellSize.Y + CellSpacing.Y);
            PlaceAt(kids[i], x, r.Height - top - CellSize.Y, CellSize, r);
        }
    }
}
