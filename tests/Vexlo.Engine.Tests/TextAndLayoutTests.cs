/*
 * Checks rich text parsing, label sizing, node layout and transforms, and the seeded random
 * source. The label and stacking tests build a canvas through Hosts.WithScene, then look nodes up
 * by path and compare resolved sizes or world bounds; the others work on plain objects without a
 * host. Expected label sizes such as 33 depend on the metrics of the font in use, so another font
 * or measuring rule changes them.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo.Engine.Tests;

public class TextAndLayoutTests
{
    /// <summary>
    /// A closing tag returns to the enclosing value, so "c" is back at 40. A tag left open is
    /// accepted, and no empty run is emitted around tags. Unknown tags and unreadable values stay
    /// in the text as typed.
    /// </summary>
    [Theory]
    [InlineData("plain", "plain|40|#FFFFFFFF")]
    [InlineData("a<size=60>b</size>c", "a|40|#FFFFFFFF;b|60|#FFFFFFFF;c|40|#FFFFFFFF")]
    [InlineData("<color=#FF0000>red</color> x", "red|40|#FF0000FF; x|40|#FFFFFFFF")]
    [InlineData("<color=red><size=20>r</size>", "r|20|#FF0000FF")]
    [InlineData("1 < 2 <b>bold</b> <size=abc>", "1 < 2 <b>bold</b> <size=abc>|40|#FFFFFFFF")]
    public void RichTextTagsSplitRuns(string text, string expected)
    {
        var runs = RichText.Parse(text, 40, Color.White);
        // Channels run from 0 to 1, and the cast cuts off the fraction: 1 becomes 255, written FF.
        string Hex(Color c) => $"#{(int)(c.R * 255):X2}{(int)(c.G * 255):X2}{(int)(c.B * 255):X2}{(int)(c.A * 255):X2}";
        Assert.Equal(expected, string.Join(";", runs.Select(r => $"{r.Text}|{r.Size}|{Hex(r.Color)}")));
    }

    [Theory]
    [InlineData("short", 60)]          // fits at the largest size
    [InlineData("a much longer label text", 33)]
    public void AutoSizePicksTheLargestSizeThatFits(string text, float expected)
    {
        using var host = Hosts.WithScene(s =>
        {
            var n = Ui.Child(Ui.Canvas(s), "t", new(0.5f, 0.5f), Vector2.Zero, new(400, 80));
            var l = Ui.Label(n, text, 60);
            l.AutoSize = true;
            // Without wrapping the text has to fit 400 units on one line, so width forces the long
            // label down from 60 to 33. With wrapping on it could break into lines instead.
            l.Wrap = false;
        });
        var label = host.Node("Canvas/t").GetComponent<Label>()!;
        Assert.Equal(expected, label.ResolvedSize);
        var m = host.Game.TextEngine.Measure(label.Resolve());
        Assert.True(m.X <= 400.5f && m.Y <= 80.5f);
    }

    /// <summary>A row's labels (text, largest size) and the size each shows at: the longest text sets the share of
    /// its largest size every shown label of the row takes; a hidden one does not count.</summary>
    [Theory]
    [InlineData("short|60, a much longer label text|60, mid length|60", "33,33,33")]
    [InlineData("short|60, mid length|60", "60,60")]
    [InlineData("short|60, a much longer label text|60|hidden", "60,33")] // the hidden one fits on its own
    [InlineData("a much longer label text|60, short|30", "33,16.5")]       // a smaller label keeps its proportion
    public void LabelsOfASizeGroupShrinkTogether(string row, string expected)
    {
        // Each entry splits into text, largest size and an optional third part; the mere presence
        // of that part hides the label.
        var specs = row.Split(", ").Select(s => s.Split('|')).ToList();
        using var host = Hosts.WithScene(s =>
        {
            var group = new TextSizeGroup();
            var canvas = Ui.Canvas(s);
            for (int i = 0; i < specs.Count; i++)
            {
                var n = Ui.Child(canvas, "t" + i, new(0.5f, 0.5f), new(0, i * 100), new(400, 80));
                var l = Ui.Label(n, specs[i][0], float.Parse(specs[i][1], System.Globalization.CultureInfo.InvariantCulture));
                l.AutoSize = true;
                l.MinSize = 10;
                l.Wrap = false;
                // The shared instance is what links the labels. The long text fits at 33 of 60, a
                // share of 0.55, so a label whose largest size is 30 shows at 30 * 0.55 = 16.5,
                // still above MinSize.
                l.SizeGroup = group;
                if (specs[i].Length > 2) n.SetActive(false);
            }
        });
        var sizes = specs.Select((_, i) => host.Node("Canvas/t" + i).GetComponent<Label>()!)
            .Select(l => l.ResolvedSize.ToString(System.Globalization.CultureInfo.InvariantCulture));
        Assert.Equal(expected, string.Join(",", sizes));
        // Hidden labels are measured too: outside the group's share, they must still fit their own
        // box.
        for (int i = 0; i < specs.Count; i++)
        {
            var label = host.Node("Canvas/t" + i).GetComponent<Label>()!;
            var m = host.Game.TextEngine.Measure(label.Resolve());
            Assert.True(m.X <= 400.5f && m.Y <= 80.5f, $"'{label.Text}' does not fit at {label.ResolvedSize}");
        }
    }

    [Fact]
    public void VerticalLayoutStacksActiveChildrenFromTheTop()
    {
        using var host = Hosts.WithScene(s =>
        {
            var list = Ui.Child(Ui.Canvas(s), "list", new(0.5f, 0.5f), Vector2.Zero, new(300, 1000));
            var v = list.AddComponent<VerticalLayoutGroup>();
            v.Spacing = 10;
            // The third value is the top padding, as the first child's upper edge is expected 20
            // below the list's.
            v.Padding = new Padding(0, 0, 20, 0);
            foreach (var (name, h) in new[] { ("a", 100f), ("b", 50f), ("c", 70f) })
            {
                var n = new Node(name) { SizeDelta = new Vector2(300, h) };
                n.SetParent(list);
            }
            list.FindChild("b")!.SetActive(false);
        });
        host.Step();
        var top = host.Node("Canvas/list").WorldBounds.YMax;
        Assert.Equal(top - 20, host.Node("Canvas/list/a").WorldBounds.YMax, 2);
        // The hidden b takes neither its height nor a gap: c starts 20 + 100 + 10 = 130 below the
        // top. If b counted, it would be 190.
        Assert.Equal(top - 20 - 100 - 10, host.Node("Canvas/list/c").WorldBounds.YMax, 2);
    }

    [Fact]
    public void TransformsComposeThroughParentsAndAnchors()
    {
        var parent = new Node("p").Place(new Vector2(0, 0), new Vector2(100, 100), new Vector2(200, 200), pivot: Vector2.Zero);
        var child = new Node("c");
        child.SetParent(parent);
        child.Place(new Vector2(1, 1), Vector2.Zero, new Vector2(20, 20));
        // The parent's lower left corner is at (100, 100) and the child is anchored to the
        // opposite corner, 200 further on both axes, hence (300, 300).
        Assert.Equal(new Vector2(300, 300), child.Position);
        // The turn is counterclockwise about the parent's pivot at (100, 100). The child's offset
        // (200, 200) becomes (-200, 200), which puts it at (-100, 300).
        parent.Rotation = 90;
        var p = child.Position;
        Assert.Equal(-100, p.X, 3);
        Assert.Equal(300, p.Y, 3);
        // Setting a world position has to be converted back through the rotated parent, so the
        // value read again is compared with a small tolerance.
        child.Position = new Vector2(50, 60);
        Assert.Equal(new Vector2(50, 60), child.Position, new Vec2Near());
        Assert.True(child.ContainsWorldPoint(new Vector2(55, 65)));
    }

    sealed class Vec2Near : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 1e-3f;
        /// <summary>
        /// Values that compare equal must share a hash code, and nearness gives no other usable
        /// one, so it is constant.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }

    [Fact]
    public void RandomIsHalfOpenAndRepeatsForASeed()
    {
        var a = new SeededRandom(42);
        var b = new SeededRandom(42);
        var seen = new HashSet<int>();
        for (int i = 0; i < 2000; i++)
        {
            int x = a.Range(3, 7);
            Assert.Equal(x, b.Range(3, 7));
            seen.Add(x);
        }
        // The upper bound 7 is never drawn, while the lower bound 3 is. An empty range such as 5
        // to 5 returns its lower bound instead of failing.
        Assert.Equal(new[] { 3, 4, 5, 6 }, seen.Order());
        Assert.Equal(5, a.Range(5, 5));
    }
}
