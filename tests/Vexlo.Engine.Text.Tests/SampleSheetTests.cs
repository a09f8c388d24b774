/*
 * Rasterizes a label and a sample line for the languages in Fonts.Languages, then stacks the pairs
 * on one sheet and saves it as a PNG in the temp folder. Rendering comes first because the sheet's
 * size depends on the finished bitmaps. Blit copies them onto the Skia canvas, and the closing
 * assertion checks just the file size, leaving the look of the text to a person.
 */
using System.Runtime.InteropServices;
using SkiaSharp;
using Xunit.Abstractions;

namespace Vexlo.Engine.Text.Tests;

/// <summary>Draws every language's sample line into one picture to look at (the path is printed).</summary>
[Collection(nameof(Fonts))]
public sealed class SampleSheetTests(Fonts fonts, ITestOutputHelper output)
{
    [Fact]
    public void Renders_all_sample_lines_into_one_png()
    {
        const float scale = 1f, size = 34;
        var ink = Color.FromBytes(0x22, 0x2a, 0x44);
        var samples = Fonts.Samples();
        var rows = new List<(TextBitmap Label, TextBitmap Line)>();
        foreach (var (language, family, tag) in Fonts.Languages)
        {
            var label = fonts.Engine.Rasterize(new TextBlock([new TextRun($"{language} · {family}", 20, Color.FromBytes(0x70, 0x78, 0x90))], "Default", 0, false, TextAlign.UpperLeft), scale);
            var line = fonts.Engine.Rasterize(new TextBlock([new TextRun(samples[language], size, ink)], $"{family}@{tag}", 0, false, TextAlign.UpperLeft), scale);
            rows.Add((label, line));
        }
        // Lines start at x = 250, after a 20 pixel margin and a 230 pixel label column. The other
        // 20 pixels form the right margin, so a 600 pixel line needs a width of 870.
        int width = 40 + 230 + rows.Max(r => r.Line.Width);
        int height = 40 + rows.Sum(r => Math.Max(r.Label.Height, r.Line.Height) + 14);

        using var sheet = new SKBitmap(width, height, SKColorType.Rgba8888, SKAlphaType.Premul);
        using (var canvas = new SKCanvas(sheet))
        {
            canvas.Clear(new SKColor(0xfa, 0xf6, 0xee));
            int y = 20;
            foreach (var (label, line) in rows)
            {
                int h = Math.Max(label.Height, line.Height);
                // The shorter label is centred in its row: heights 28 and 48 move it down by 10.
                Blit(canvas, label, 20, y + (h - label.Height) / 2);
                Blit(canvas, line, 250, y);
                y += h + 14;
            }
        }
        var dir = Path.Combine(Path.GetTempPath(), "vexlo-text");
        Directory.CreateDirectory(dir);
        var path = Path.Combine(dir, "samples.png");
        using (var image = SKImage.FromBitmap(sheet))
        using (var data = image.Encode(SKEncodedImageFormat.Png, 100))
        using (var file = File.Create(path))
            data.SaveTo(file);
        output.WriteLine($"sample sheet: {path}");
        Assert.True(new FileInfo(path).Length > 10_000);
    }

    static void Blit(SKCanvas canvas, TextBitmap bitmap, int x, int y)
    {
        // Unpremul must match the engine's straight alpha, so that Skia multiplies the colours
        // while drawing. Declaring Premul here would make soft edges too bright.
        var info = new SKImageInfo(bitmap.Width, bitmap.Height, SKColorType.Rgba8888, SKAlphaType.Unpremul);
        // Skia gets a raw address, so the garbage collector must not move the array meanwhile. The
        // image is disposed on leaving the try block, before the pin is released.
        var handle = GCHandle.Alloc(bitmap.Rgba, GCHandleType.Pinned);
        try
        {
            using var image = SKImage.FromPixels(info, handle.AddrOfPinnedObject(), bitmap.Width * 4);
            canvas.DrawImage(image, x, y, SKSamplingOptions.Default);
        }
        finally
        {
            handle.Free();
        }
    }
}
