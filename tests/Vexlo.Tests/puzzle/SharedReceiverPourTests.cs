using System.Numerics;
using Vexlo.Engine;

namespace Vexlo.Tests.puzzle;

/// <summary>
/// Two tubes pouring into one receiver at the same time: each stands on its own side of it, their tilted
/// bodies never cover each other, and each stream hangs from its own tube's lip and lands in the receiver.
/// </summary>
public class SharedReceiverPourTests
{
    // receiver right of the middle (one row of five) and left of it (second row of four, nine tubes)
    public static TheoryData<string, string[], int, int> Boards => new()
    {
        { "receiver right of the middle", ["abcd", "abdc", "cdab", "dcba"], 1, 4 },
        { "receiver left of the middle", ["abcd", "aefb", "cdef", "bcda", "efab", "dfce"], 3, 6 },
    };

    [Theory]
    [MemberData(nameof(Boards))]
    public void TwoSourcesStandApartAndEachStreamFallsFromItsOwnMouthIntoTheReceiver(string where, string[] tubes, int empty, int receiver)
    {
        _ = where;
        using var b = Board.Of(4, tubes, empty);
        var r = b.Tube(receiver);
        Assert.Equal(receiver == 4, r.Node.LocalPosition.X > 0);
        b.Pour(0, receiver);
        b.Host.StepSeconds(0.1f);
        b.Pour(1, receiver);
        var s0 = b.Tube(0);
        var s1 = b.Tube(1);
        Assert.True(s0.mWaterMove && s1.mWaterMove, "both pours run");
        Assert.NotEqual(s0.mReciveCylinderData.revers, s1.mReciveCylinderData.revers);
        Assert.NotEqual(s0.mReciveCylinderData.reciveCylinderPos, s1.mReciveCylinderData.reciveCylinderPos);

        int together = 0;
        for (int i = 0; i < 120 && (s0.mWaterMove || s1.mWaterMove); i++)
        {
            b.Host.Step();
            bool flowing0 = s0.mWaterLine!.Node.ActiveInHierarchy, flowing1 = s1.mWaterLine!.Node.ActiveInHierarchy;
            foreach (var (s, flowing) in new[] { (s0, flowing0), (s1, flowing1) })
                if (flowing) AssertStreamFromMouthIntoReceiver(s, r);
            if (!(flowing0 && flowing1)) continue;
            together++;
            Assert.False(Overlap(Corners(s0.mCylinderImage!.Node), Corners(s1.mCylinderImage!.Node)), $"the two tilted tubes overlap at frame {i}");
            // each stream falls from its own side of the receiver's middle: the two never meet or cross
            foreach (var s in new[] { s0, s1 })
                Assert.True((Top(s).X - r.Node.Position.X) * (s.mReciveCylinderData.revers ? 1 : -1) > 10, "the two streams share a place");
        }
        Assert.True(together > 10, "the two streams never fell at the same time");
        b.Settle();
        Assert.Equal("aa", b.Layers(receiver));
        Assert.All(new[] { s0, s1 }, s => Assert.Equal(Vector2.One, s.Node.LocalScale));
    }

    /// <summary>The four corners of a (turned) node's rectangle on the canvas.</summary>
    static Vector2[] Corners(Node n)
    {
        var m = n.WorldMatrix;
        var r = n.LocalRect;
        return [Vector2.Transform(r.Min, m), Vector2.Transform(new Vector2(r.XMax, r.Y), m), Vector2.Transform(r.Max, m), Vector2.Transform(new Vector2(r.X, r.YMax), m)];
    }

    /// <summary>Two convex quadrilaterals overlap unless an edge direction of one separates them (by more than a unit).</summary>
    static bool Overlap(Vector2[] a, Vector2[] b)
    {
        foreach (var poly in new[] { a, b })
            for (int i = 0; i < 4; i++)
            {
                var e = poly[(i + 1) % 4] - poly[i];
                var axis = Vector2.Normalize(new Vector2(-e.Y, e.X));
                float aMin = a.Min(p => Vector2.Dot(p, axis)), aMax = a.Max(p => Vector2.Dot(p, axis));
                float bMin = b.Min(p => Vector2.Dot(p, axis)), bMax = b.Max(p => Vector2.Dot(p, axis));
                if (aMax < bMin + 1 || bMax < aMin + 1) return false;
            }
        return true;
    }

    static Vector2 Top(CylinderScript s) => s.mWaterLine!.Node.Position;

    static void AssertStreamFromMouthIntoReceiver(CylinderScript s, CylinderScript receiver)
    {
        var line = s.mWaterLine!.Node;
        var mouth = s.mTilt!.Position;   // the tilt turns about the middle of the mouth
        Assert.InRange(Vector2.Distance(Top(s), mouth), 0, TubeGeometry.InteriorWidth / 2 + 0.5f);
        if (line.LocalScale.Y < 0.999f) return;   // still falling
        var bottom = Vector2.Transform(new Vector2(0, -line.SizeDelta.Y), line.WorldMatrix);
        Assert.True(MathF.Abs(bottom.X - receiver.Node.Position.X) <= TubeGeometry.InteriorWidth / 2, $"the stream of tube {s.mNumber} misses its receiver: it ends at {bottom}, the receiver stands at {receiver.Node.Position}");
        Assert.True(bottom.Y < receiver.Node.Position.Y, "the stream stops short of the receiver's liquid room");
    }
}
