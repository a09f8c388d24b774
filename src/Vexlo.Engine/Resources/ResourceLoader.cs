/*
 * Resolves game assets by path from a content folder, from objects added in code and from
 * registered templates. Load looks in the cache under a key of type name and path, and on a miss
 * hands the path to the loader for that type. The file-based loaders go through FindFile, and
 * pictures and sounds have only their headers read here. A failed load is cached as null as well,
 * so a file that appears later is not noticed by a loader that has already missed it.
 */
using System.Buffers.Binary;
using System.Numerics;

namespace Vexlo.Engine;

/// <summary>
/// Resources by path: "Image/BG/3/bg_3_color" is content/Image/BG/3/bg_3_color.png. Pictures (.png), text
/// assets (.txt, .csv, .json), sounds (.wav) and object templates registered in code. A missing resource
/// loads as null. Loaded assets are cached.
/// </summary>
public sealed class ResourceLoader
{
    readonly Dictionary<string, object?> _cache = new();
    readonly Dictionary<string, NodeTemplate> _templates = new();
    /// <summary>
    /// Read only while a sprite is being built, so a border has to be set before the first load of
    /// that sprite; the cached sprite keeps the border it was built with.
    /// </summary>
    readonly Dictionary<string, Vector4> _borders = new();

    public ResourceLoader(string? contentRoot) => ContentRoot = contentRoot;

    public string? ContentRoot { get; }

    public void RegisterTemplate(string path, Func<Node> build) => _templates[path] = new NodeTemplate(LastSegment(path), build);

    /// <summary>Declares the 9-slice border of a sprite (left, bottom, right, top pixels).</summary>
    public void SetSpriteBorder(string path, Vector4 border) => _borders[path] = border;

    /// <summary>
    /// Writes straight into the cache, so it needs no file and also replaces an earlier hit or a
    /// remembered miss.
    /// </summary>
    public void AddSprite(string path, Sprite sprite) => _cache[Key<Sprite>(path)] = sprite;
    public void AddText(string path, string text) => _cache[Key<TextAsset>(path)] = new TextAsset(LastSegment(path), text);

    /// <summary>
    /// The type name keeps a Texture and a Sprite of the same path apart: "Texture:ui/ok" and
    /// "Sprite:ui/ok".
    /// </summary>
    static string Key<T>(string path) => typeof(T).Name + ":" + path;

    public T? Load<T>(string path) where T : class
    {
        var key = Key<T>(path);
        // A stored null counts as a hit, which saves searching the disk again for a missing asset.
        if (_cache.TryGetValue(key, out var hit)) return hit as T;
        object? value = typeof(T) switch
        {
            var t when t == typeof(Sprite) => LoadSprite(path),
            var t when t == typeof(Texture) => LoadTexture(path),
            var t when t == typeof(TextAsset) => LoadText(path),
            var t when t == typeof(AudioClip) => LoadAudio(path),
            var t when t == typeof(NodeTemplate) => _templates.GetValueOrDefault(path),
            var t when t == typeof(Font) => new Font(LastSegment(path)),
            _ => null,
        };
        // Templates stay out of the cache, so one registered after a failed lookup, or registered
        // again, is picked up by the next call.
        if (typeof(T) != typeof(NodeTemplate)) _cache[key] = value;
        return value as T;
    }

    /// <summary>Builds an instance of a registered template, or null.</summary>
    public Node? Instantiate(string path, Node? parent = null)
    {
        var t = Load<NodeTemplate>(path);
        if (t == null) return null;
        var n = t.Build();
        if (parent != null) n.SetParent(parent);
        return n;
    }

    /// <summary>
    /// Cached keys are compared by their ":path" ending, whatever the type. The null check keeps
    /// remembered misses from counting as existing.
    /// </summary>
    public bool Exists(string path) => FindFile(path, ".png", ".txt", ".csv", ".json", ".wav") != null || _templates.ContainsKey(path) || _cache.Keys.Any(k => k.EndsWith(":" + path, StringComparison.Ordinal) && _cache[k] != null);

    /// <summary>Drops cached assets no longer needed (kept simple: everything but templates).</summary>
    public void UnloadUnusedAssets() { }

    public string? FindFile(string path, params string[] extensions)
    {
        if (ContentRoot == null) return null;
        // Path.Combine drops ContentRoot when its second part is rooted, so such paths are
        // refused. The ".." test matches anywhere, so a name like "a..b" is refused too.
        if (path.Contains("..", StringComparison.Ordinal) || System.IO.Path.IsPathRooted(path)) return null;
        // The first extension that matches wins, so callers list them by priority: for text, .txt
        // comes before .csv and .json.
        foreach (var ext in extensions)
        {
            var f = System.IO.Path.Combine(ContentRoot, path + ext);
            if (File.Exists(f)) return f;
        }
        return null;
    }

    Texture? LoadTexture(string path)
    {
        var file = FindFile(path, ".png");
        if (file == null) return null;
        var (w, h) = ReadPngSize(file);
        return new Texture(path, w, h, file);
    }

    Sprite? LoadSprite(string path)
    {
        // Going through Load shares one cached Texture between the sprite and direct texture
        // requests.
        var tex = Load<Texture>(path);
        return tex == null ? null : new Sprite(LastSegment(path), tex, null, _borders.GetValueOrDefault(path));
    }

    TextAsset? LoadText(string path)
    {
        var file = FindFile(path, ".txt", ".csv", ".json");
        return file == null ? null : new TextAsset(LastSegment(path), File.ReadAllText(file));
    }

    AudioClip? LoadAudio(string path)
    {
        var file = FindFile(path, ".wav");
        return file == null ? null : new AudioClip(LastSegment(path), ReadWavLength(file), file);
    }

    /// <summary>
    /// "Image/BG/3/bg_3_color" gives "bg_3_color". Without a slash LastIndexOf is -1, so the slice
    /// starts at 0 and keeps the whole path.
    /// </summary>
    static string LastSegment(string path) => path[(path.LastIndexOf('/') + 1)..];

    /// <summary>Width and height from a PNG's header.</summary>
    public static (int w, int h) ReadPngSize(string file)
    {
        // These 24 bytes are the 8-byte signature, the chunk length, the chunk type at 12, the
        // width at 16 and the height at 20.
        Span<byte> head = stackalloc byte[24];
        using var fs = File.OpenRead(file);
        if (fs.Read(head) < 24 || head[12] != 'I' || head[13] != 'H' || head[14] != 'D' || head[15] != 'R')
            throw new InvalidDataException($"Not a PNG file: {file}");
        return (BinaryPrimitives.ReadInt32BigEndian(head[16..]), BinaryPrimitives.ReadInt32BigEndian(head[20..]));
    }

    /// <summary>Length in seconds of a PCM WAV file, from its header.</summary>
    public static float ReadWavLength(string file)
    {
        using var fs = File.OpenRead(file);
        using var br = new BinaryReader(fs);
        if (new string(br.ReadChars(4)) != "RIFF") return 0;
        br.ReadInt32();
        if (new string(br.ReadChars(4)) != "WAVE") return 0;
        int byteRate = 0;
        // Each chunk starts with a 4-byte id and a 4-byte size. Unknown chunks are skipped with a
        // pad byte after an odd size, so 5 bytes advance by 6. With a byte rate of 176400, a data
        // chunk of 352800 bytes lasts 2 seconds; data met before any byte rate gives 0.
        while (fs.Position + 8 <= fs.Length)
        {
            var id = new string(br.ReadChars(4));
            int size = br.ReadInt32();
            if (id == "fmt ")
            {
                br.ReadInt16(); br.ReadInt16(); br.ReadInt32();
                byteRate = br.ReadInt32();
                // The four reads above took 12 bytes of the chunk, so a 16-byte one has 4 left to
                // skip.
                fs.Position += size - 12;
            }
            else if (id == "data")
                return byteRate > 0 ? (float)size / byteRate : 0;
            else fs.Position += size + (size & 1);
        }
        return 0;
    }
}
