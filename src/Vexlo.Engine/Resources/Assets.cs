using System.Numerics;

namespace Vexlo.Engine;

/// <summary>A picture loaded by path. Pixel data is the backend's business; the engine knows the size.</summary>
public sealed class Texture
{
    public Texture(string path, int width, int height, string? file)
    {
        Path = path;
        Width = width;
        Height = height;
        File = file;
    }

    public string Path { get; }
    public int Width { get; }
    public int Height { get; }
    /// <summary>The file on disk, or null for a texture made in memory.</summary>
    public string? File { get; }
    /// <summary>Straight-alpha RGBA for textures made in memory.</summary>
    public byte[]? Pixels { get; init; }
    /// <summary>Whatever the backend keeps for drawing it.</summary>
    public object? BackendHandle { get; set; }
}

/// <summary>A picture to draw: a texture, the part of it to use (pixels, y down from the top-left) and the
/// 9-slice border (left, bottom, right, top in pixels; zero for none).</summary>
public sealed class Sprite
{
    public Sprite(string name, Texture texture, RectF? region = null, Vector4 border = default)
    {
        Name = name;
        Texture = texture;
        Region = region ?? new RectF(0, 0, texture.Width, texture.Height);
        Border = border;
    }

    public string Name { get; }
    public Texture Texture { get; }
    public RectF Region { get; }
    public Vector4 Border { get; }
    public Vector2 NativeSize => new(Region.Width, Region.Height);

    public override string ToString() => Name;
}

/// <summary>A text resource (stage table, string table, and the like).</summary>
public sealed class TextAsset(string name, string text)
{
    public string Name { get; } = name;
    public string Text { get; } = text;
}

/// <summary>A font family by name; the text engine resolves it to files.</summary>
public sealed record Font(string Name);

/// <summary>A sound by name with its length; the audio backend loads the samples.</summary>
public sealed class AudioClip
{
    public AudioClip(string name, float length, string? file)
    {
        Name = name;
        Length = length;
        File = file;
    }

    public string Name { get; }
    public float Length { get; }
    public string? File { get; }
    public object? BackendHandle { get; set; }
}

/// <summary>An object template: a function that builds a fresh node tree (a "prefab").</summary>
public sealed class NodeTemplate(string name, Func<Node> build)
{
    public string Name { get; } = name;
    public Node Build()
    {
        var n = build();
        n.Name = Name;
        return n;
    }
}
