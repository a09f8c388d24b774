using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Level surfaces inside a tilted tube. The liquid room is a rectangle in the tube's own frame; gravity
/// points along <c>-up</c>, where <c>up</c> is the screen's upward direction seen from that frame. Each
/// layer fills the band between two level lines that holds its volume, lowest layer first; whatever
/// would stand above the lowest corner of the mouth has left the tube.
/// </summary>
public static class LiquidLevel
{
    /// <summary>The screen's up direction in the frame of a tube turned by <paramref name="degrees"/> (counter-clockwise).</summary>
    public static Vector2 UpIn(float degrees)
    {
        float r = degrees * MathF.PI / 180;
        return new Vector2(MathF.Sin(r), MathF.Cos(r));
    }

    /// <summary>Area of the rectangle [-w/2, w/2] x [bottom, top] below the level line p·up = level.</summary>
    public static float AreaBelow(float width, float bottom, float top, Vector2 up, float level)
    {
        Span<Vector2> rect = [new(-width / 2, bottom), new(width / 2, bottom), new(width / 2, top), new(-width / 2, top)];
        Span<Vector2> clipped = stackalloc Vector2[8];
        int n = 0;
        for (int i = 0; i < 4; i++)
        {
            var a = rect[i];
            var b = rect[(i + 1) % 4];
            float da = Vector2.Dot(a, up) - level, db = Vector2.Dot(b, up) - level;
            if (da <= 0) clipped[n++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) clipped[n++] = a + (b - a) * (da / (da - db));
        }
        float area = 0;
        for (int i = 0; i < n; i++)
        {
            var p = clipped[i];
            var q = clipped[(i + 1) % n];
            area += p.X * q.Y - q.X * p.Y;
        }
        return MathF.Abs(area) / 2;
    }

    /// <summary>
    /// How far the part of the rectangle between two levels reaches along the level lines (the direction
    /// of <c>up</c> turned a quarter clockwise): its least and greatest coordinate there.
    /// </summary>
    public static (float Least, float Most) Across(float width, float bottom, float top, Vector2 up, float low, float high)
    {
        Span<Vector2> poly = stackalloc Vector2[8];
        Span<Vector2> next = stackalloc Vector2[8];
        poly[0] = new(-width / 2, bottom);
        poly[1] = new(width / 2, bottom);
        poly[2] = new(width / 2, top);
        poly[3] = new(-width / 2, top);
        int n = Clip(poly, 4, next, up, high);
        n = Clip(next, n, poly, -up, -low);
        var along = new Vector2(up.Y, -up.X);
        float least = float.MaxValue, most = float.MinValue;
        for (int i = 0; i < n; i++)
        {
            float d = Vector2.Dot(poly[i], along);
            least = MathF.Min(least, d);
            most = MathF.Max(most, d);
        }
        return n == 0 ? (0, 0) : (least, most);
    }

    /// <summary>Keeps the part of a convex polygon where p·dir is at most limit.</summary>
    static int Clip(ReadOnlySpan<Vector2> poly, int count, Span<Vector2> dest, Vector2 dir, float limit)
    {
        int n = 0;
        for (int i = 0; i < count; i++)
        {
            var a = poly[i];
            var b = poly[(i + 1) % count];
            float da = Vector2.Dot(a, dir) - limit, db = Vector2.Dot(b, dir) - limit;
            if (da <= 0) dest[n++] = a;
            if ((da < 0 && db > 0) || (da > 0 && db < 0)) dest[n++] = a + (b - a) * (da / (da - db));
        }
        return n;
    }

    /// <summary>The level below which the rectangle holds <paramref name="area"/>.</summary>
    public static float LevelFor(float width, float bottom, float top, Vector2 up, float area)
    {
        float lo = float.MaxValue, hi = float.MinValue;
        foreach (var c in new[] { new Vector2(-width / 2, bottom), new Vector2(width / 2, bottom), new Vector2(width / 2, top), new Vector2(-width / 2, top) })
        {
            float s = Vector2.Dot(c, up);
            lo = MathF.Min(lo, s);
            hi = MathF.Max(hi, s);
        }
        if (area <= 0) return lo;
        for (int i = 0; i < 40; i++)
        {
            float mid = (lo + hi) / 2;
            if (AreaBelow(width, bottom, top, up, mid) < area) lo = mid;
            else hi = mid;
        }
        return (lo + hi) / 2;
    }

    /// <summary>
    /// The level lines of stacked volumes (lowest first) in a room of this width from bottom to the mouth:
    /// levels[i] to levels[i + 1] is layer i. Volume above the lowest mouth corner is cut off, except that of the
    /// first <paramref name="kept"/> layers: those stay in the tube whatever its tilt (the pour clip turns a tube
    /// further than its staying liquid could really stand), so they never vanish.
    /// </summary>
    public static float[] Levels(float width, float bottom, float mouth, Vector2 up, ReadOnlySpan<float> volumes, int kept = 0)
    {
        float lip = MathF.Min(Vector2.Dot(new Vector2(-width / 2, mouth), up), Vector2.Dot(new Vector2(width / 2, mouth), up));
        float most = AreaBelow(width, bottom, mouth, up, lip);
        float staying = 0;
        for (int i = 0; i < Math.Min(kept, volumes.Length); i++) staying += MathF.Max(0, volumes[i]);
        most = MathF.Max(most, staying);
        var levels = new float[volumes.Length + 1];
        levels[0] = LevelFor(width, bottom, mouth, up, 0);
        float sum = 0;
        for (int i = 0; i < volumes.Length; i++)
        {
            sum += MathF.Max(0, volumes[i]);
            levels[i + 1] = LevelFor(width, bottom, mouth, up, MathF.Min(sum, most));
        }
        return levels;
    }
}

/// <summary>
/// Keeps the liquid of a pouring tube level on screen: while the pour clip turns the tube, every layer
/// slot is turned back to the horizontal and stretched over the band of the room that holds its volume.
/// The clip's fill amounts say how much of each moving layer is left; the slot keeps its fill amount and
/// is made taller by its inverse, so the part the fill shows is the band. At rest nothing here runs and
/// the slot layout of the tube is untouched.
/// </summary>
public sealed class LevelLiquid : Component
{
    CylinderScript? _tube;
    bool _active;

    protected override void Start() => _tube = Node.GetComponent<CylinderScript>();

    protected override void LateUpdate()
    {
        var t = _tube;
        if (t == null || t.mTilt == null || t.mWater == null) return;
        bool pouring = t.mWaterMove || (t.mAnimator is { Enabled: true, IsPlaying: true });
        if (!pouring)
        {
            _active = false;
            return;
        }
        float angle = t.mTilt.Rotation + (t.mCylinder?.Rotation ?? 0);
        if (!_active && MathF.Abs(angle) < 0.01f) return;
        if (!_active)
        {
            _active = true;
            if (t.mVerticalLayout != null) t.mVerticalLayout.Enabled = false;
        }
        Lay(t, angle);
    }

    static void Lay(CylinderScript t, float angle)
    {
        // the slots shown are the layers before the pour, bottom first; the moving ones drain by their fill
        int count = 0;
        while (count < t.mWaterList.Count && t.mWaterList[count].Node.ActiveSelf) count++;
        if (count == 0) return;
        float layerH = t.mMaxFloor == 4 ? t.mWaterObjSize[0] : t.mWaterObjSize[1];
        float width = TubeGeometry.InteriorWidth;
        float bottom = -TubeGeometry.LayerRoom / 2;
        int cap = t.mFloor == 5 ? 4 : Math.Clamp(t.mFloor, 1, 4);
        float mouth = bottom + TubeGeometry.BodyHeight(cap) - TubeGeometry.MouthFromTop - TubeGeometry.InteriorBottom;
        var up = LiquidLevel.UpIn(angle);
        Span<float> volumes = stackalloc float[count];
        for (int i = 0; i < count; i++) volumes[i] = width * layerH * Math.Clamp(t.mWaterList[i].FillAmount, 0, 1);
        // the layers that stay (the bottom ones the clip does not drain) keep all their volume
        int kept = 0;
        while (kept < count && t.mWaterList[kept].FillAmount >= 0.999f) kept++;
        var levels = LiquidLevel.Levels(width, bottom, mouth, up, volumes, kept);
        var along = new Vector2(up.Y, -up.X);
        for (int i = 0; i < count; i++)
        {
            var slot = t.mWaterList[i].Node;
            float f = Math.Clamp(t.mWaterList[i].FillAmount, 0.02f, 1);
            float band = levels[i + 1] - levels[i];
            // just as wide as the room is between the band's two levels: the mask cuts the corners
            var (least, most) = LiquidLevel.Across(width, bottom, mouth, up, levels[i], levels[i + 1]);
            float height = MathF.Max(0.01f, band / f);
            float mid = levels[i] + height / 2;
            slot.Rotation = -angle;
            slot.SizeDelta = new Vector2(MathF.Max(1, most - least), height);
            slot.LocalPosition = mid * up + (least + most) / 2 * along;
        }
    }
}
