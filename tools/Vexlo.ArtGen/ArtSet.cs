/*
 * Collects the generated art in memory, then writes it to a content folder or compares it with
 * one. Build passes one set through the generators, which add to it by relative path. Write and
 * Compare both work on the encoded bytes in Files, while Bitmaps keeps the drawn images for reuse.
 */
using SkiaSharp;

namespace Vexlo.ArtGen;

/// <summary>Every generated file, keyed by its path under content/, plus the in-memory bitmaps for previews.</summary>
public sealed class ArtSet
{
    public SortedDictionary<string, byte[]> Files { get; } = new(StringComparer.Ordinal);
    public Dictionary<string, SKBitmap> Bitmaps { get; } = new(StringComparer.Ordinal);

    public long TotalBytes => Files.Values.Sum(f => (long)f.Length);

    public static ArtSet Build()
    {
        // Get throws for a path not drawn yet, so a generator that reads another's bitmap must run
        // after it.
        var art = new ArtSet();
        Tubes.Generate(art);
        Stoppers.Generate(art);
        Liquid.Generate(art);
        Backgrounds.Generate(art);
        Logo.Generate(art);
        UiKit.Generate(art);
        Tutorial.Generate(art);
        Costumes.Generate(art);
        Readme.Generate(art);
        return art;
    }

    /// <summary>
    /// The bitmap is kept, not copied, and Get hands out the same instance, so callers must not
    /// dispose it.
    /// </summary>
    public void Png(string path, SKBitmap bitmap)
    {
        if (Files.ContainsKey(path))
            throw new InvalidOperationException($"drawn twice: {path}");
        Files[path] = Encode(bitmap);
        Bitmaps[path] = bitmap;
    }

    /// <summary>
    /// Line endings become "\n" so the bytes match on every platform. Unlike Png, a repeated path
    /// replaces the earlier text.
    /// </summary>
    public void Text(string path, string text) => Files[path] = System.Text.Encoding.UTF8.GetBytes(text.ReplaceLineEndings("\n"));

    public SKBitmap Get(string path) => Bitmaps.TryGetValue(path, out var b) ? b : throw new KeyNotFoundException(path);

    static byte[] Encode(SKBitmap bitmap)
    {
        using var pixmap = bitmap.PeekPixels();
        using var data = pixmap.Encode(new SKPngEncoderOptions(SKPngEncoderFilterFlags.AllFilters, 9))
                         ?? throw new InvalidOperationException("PNG encoding failed");
        return data.ToArray();
    }

    /// <summary>
    /// Returns the number of files written. Identical files are left untouched, so a second run
    /// returns 0.
    /// </summary>
    public int Write(string root)
    {
        var changed = 0;
        foreach (var (path, bytes) in Files)
        {
            var full = Path.Combine(root, path);
            if (File.Exists(full) && File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
                continue;
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            File.WriteAllBytes(full, bytes);
            changed++;
        }
        return changed;
    }

    public List<string> Compare(string root)
    {
        var diffs = new List<string>();
        foreach (var (path, bytes) in Files)
        {
            var full = Path.Combine(root, path);
            if (!File.Exists(full))
                diffs.Add($"{path} (missing)");
            else if (!File.ReadAllBytes(full).AsSpan().SequenceEqual(bytes))
                diffs.Add(path);
        }
        // Files left over from an older run under the folders this generator owns.
        foreach (var folder in new[] { "Image", "VFX" })
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir)) continue;
            foreach (var file in Directory.EnumerateFiles(dir, "*", SearchOption.AllDirectories))
            {
                // Keys use forward slashes, so a Windows path would not match without this.
                var rel = Path.GetRelativePath(root, file).Replace('\\', '/');
                if (!Files.ContainsKey(rel))
                    diffs.Add($"{rel} (not generated)");
            }
        }
        return diffs;
    }
}
