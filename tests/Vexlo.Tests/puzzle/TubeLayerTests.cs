using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Tests.puzzle;

/// <summary>The liquid of a tube shows only inside its glass: what the body's layer draws before the mask is
/// kept only under the mask picture or erased by a clear mask, over the whole of the layer's room.</summary>
public class TubeLayerTests
{
    [Theory]
    [InlineData(4)]
    [InlineData(3)]
    [InlineData(2)]
    public void MidPourTheReceiversSurfaceWaveLeavesNothingOutsideTheGlass(int floor)
    {
        string full = new string('a', floor - 1) + "b", other = new string('b', floor - 1) + "a";
        using var b = Board.Of(floor, [full, other], empty: 1);
        var receiver = b.Tube(2);
        b.Pour(0, 2);
        b.Host.RunUntil(() => receiver.mWaterWave is { ActiveInHierarchy: true }, 5, "the receiver's surface wave");
        b.Host.Step(10);

        var holder = receiver.mCylinder!;
        var mask = receiver.mMask!.Node;
        var layer = holder.GetComponent<RenderLayer>()!;
        float scale = holder.WorldBounds.Width / holder.Size.X;
        var room = Grow(holder.WorldBounds, layer.Margin * scale);
        var kept = mask.WorldBounds;
        var cleared = mask.GetComponentsInChildren<Image>()
            .Where(i => i.Node != mask && i.Blend == BlendMode.Mask && i.Color.A == 0).Select(i => i.Node.WorldBounds).ToList();

        var liquid = receiver.mWater!.GetComponentsInChildren<Image>().Where(i => i.Blend == BlendMode.Alpha).ToList();
        var wave = receiver.mWaterWave!.GetComponentsInChildren<Image>();
        Assert.Contains(wave, i => i.Node.WorldBounds.X < kept.X); // the fixture's wave does reach past the glass
        foreach (var img in liquid)
        {
            var r = img.Node.WorldBounds.Intersect(room);
            if (r.Width <= 0 || r.Height <= 0) continue;
            for (float x = r.X; x <= r.XMax; x += 1)
                for (float y = r.Y; y <= r.YMax; y += 1)
                {
                    var p = new Vector2(x, y);
                    Assert.True(kept.Contains(p) || cleared.Any(c => c.Contains(p)),
                        $"{img.Node.Name} shows at {p}, outside the glass at {kept} within the layer's room {room}");
                }
        }
    }

    static RectF Grow(RectF r, float by) => new(r.X - by, r.Y - by, r.Width + 2 * by, r.Height + 2 * by);
}
