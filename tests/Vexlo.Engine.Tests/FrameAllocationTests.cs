/*
 * Builds a headless scene, lets it settle, then compares the thread's allocation counter before
 * and after 120 more frames. The backend's counts then show that the frames really drew something.
 * A second test covers Node.Find, the lookup of a node by a slash-separated path. Both get their
 * scene from Hosts.WithScene and dispose the host at the end.
 */
using System.Numerics;
using Vexlo.Engine.UI;

namespace Vexlo.Engine.Tests;

/// <summary>A frame that only runs what is already on screen (updates, layouts, an offscreen layer, a looping
/// clip over a child path, labels, sliced images, the scene walk) allocates nothing, so a board at rest never
/// makes garbage for the collector to stop the window for.</summary>
public class FrameAllocationTests
{
    [Fact]
    public void AFrameAtRestAndAPlayingClipAllocateNothing()
    {
        using var host = Hosts.WithScene(s =>
        {
            var canvas = Ui.Canvas(s);
            var column = Ui.Child(canvas, "column", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(400, 900));
            column.AddComponent<VerticalLayoutGroup>().Spacing = 10;
            var row = Ui.Child(canvas, "row", new Vector2(0.5f, 0.2f), Vector2.Zero, new Vector2(900, 100));
            row.AddComponent<HorizontalLayoutGroup>();
            for (int i = 0; i < 6; i++)
            {
                var cell = new Node("cell" + i) { SizeDelta = new Vector2(120, 80) };
                // Even cells go to the column and odd ones to the row, so both layout groups
                // arrange three children.
                cell.SetParent(i % 2 == 0 ? column : row);
                Ui.Label(cell, "cell " + i, 30);
            }
            var layered = Ui.Child(canvas, "layered", new Vector2(0.5f, 0.8f), Vector2.Zero, new Vector2(200, 300));
            layered.AddComponent<RenderLayer>();
            var inner = Ui.Stretched(layered, "inner");
            Ui.Image(inner, null, Color.White).Type = ImageType.Filled;
            var sprite = new Sprite("panel", new Texture("panel", 64, 64, null), border: new Vector4(16, 16, 16, 16));
            Ui.Image(Ui.Stretched(canvas, "panel", 200), sprite).Type = ImageType.Sliced;
            var anim = layered.AddComponent<Animation>();
            // The path "inner" is relative to the node that holds the Animation. The first and
            // last keys are both -10, so the loop restarts without a jump.
            anim.AddClip(new AnimationClip("Sway", 1f) { Loop = true }
                .Curve("inner", AnimProperty.Rotation, new Keyframe(0, -10), new Keyframe(0.5f, 10), new Keyframe(1, -10)));
            anim.Play("Sway");
        });
        // Warm-up: one-time costs such as JIT compilation and first-use buffers must fall before
        // the first reading.
        host.Step(30);
        // This counter only grows, whatever the collector frees, so the difference is exact; it
        // covers this thread alone.
        long before = GC.GetAllocatedBytesForCurrentThread();
        host.Step(120);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // An empty scene would also allocate nothing, so this proves the work was done: six labels
        // give six texts, and the one RenderLayer gives one layer.
        Assert.True(host.Backend.QuadCount > 0 && host.Backend.TextCount == 6 && host.Backend.LayerCount == 1,
            $"{host.Backend.QuadCount} quads, {host.Backend.TextCount} texts, {host.Backend.LayerCount} layers");
    }

    [Theory]
    [InlineData("content/btn_back", "btn_back")]
    [InlineData("/content//btn_back/", "btn_back")]
    [InlineData("content", "content")]
    [InlineData("", "Canvas")]
    [InlineData("content/btn", null)]
    [InlineData("content/btn_back/x", null)]
    [InlineData("contentx/btn_back", null)]
    public void PathsFindTheirNodeSkippingEmptyParts(string path, string? found)
    {
        using var host = Hosts.WithScene(s => s.CreateRoot("Canvas").AddChild("content").AddChild("btn_back"));
        // The search starts below Canvas, so an empty path gives Canvas itself. Names must match
        // whole: "content/btn" finds nothing although "btn_back" begins that way.
        Assert.Equal(found, host.Node("Canvas").Find(path)?.Name);
    }
}
