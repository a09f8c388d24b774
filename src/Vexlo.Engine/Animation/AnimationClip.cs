/*
 * Holds animation data and writes it onto nodes. A clip gathers curves and events through chained
 * calls, each returning the same clip. Apply takes one curve and a time from its caller, finds the
 * target node, evaluates the curve and sets the property. No playback position is kept here, and
 * events are only stored.
 */
using System.Numerics;

namespace Vexlo.Engine;

/// <summary>Properties a clip can animate.</summary>
public enum AnimProperty
{
    PositionX, PositionY,          // local position
    AnchoredX, AnchoredY,
    ScaleX, ScaleY, Scale,         // Scale sets both
    Rotation,
    Alpha,                          // graphic colour alpha, or canvas group alpha when the node has one
    Active,                         // 0 hides, anything else shows
    FillAmount,                     // image fill
    SizeX, SizeY,
}

public readonly record struct Keyframe(float Time, float Value);

/// <summary>A property of a node (by path below the animated node, "" for itself) over time; linear between keys.</summary>
public sealed class AnimationCurve
{
    public AnimationCurve(string path, AnimProperty property, params Keyframe[] keys)
    {
        Path = path;
        Property = property;
        // Evaluate relies on this order. The sort is stable and makes a new array, so keys with
        // equal times stay in the order given and the caller's array is untouched.
        Keys = keys.OrderBy(k => k.Time).ToArray();
    }

    public string Path { get; }
    public AnimProperty Property { get; }
    public Keyframe[] Keys { get; }
    public Ease Ease { get; init; } = Ease.Linear;

    public float Evaluate(float t)
    {
        var k = Keys;
        // Apply still writes this 0, so a Scale curve without keys shrinks its node to nothing.
        if (k.Length == 0) return 0;
        // Before the first key and after the last the end values hold; nothing is extrapolated.
        if (t <= k[0].Time) return k[0].Value;
        if (t >= k[^1].Time) return k[^1].Value;
        for (int i = 1; i < k.Length; i++)
        {
            if (t <= k[i].Time)
            {
                var a = k[i - 1];
                var b = k[i];
                // The earlier checks leave t after a and no later than b. With keys (1, 10) and
                // (3, 20), t = 2 gives u = 0.5 and, with linear easing, 15. The floor keeps the
                // divisor from getting vanishingly small when two keys nearly coincide.
                float u = (t - a.Time) / MathF.Max(1e-6f, b.Time - a.Time);
                return a.Value + (b.Value - a.Value) * Easing.Apply(Ease, u);
            }
        }
        return k[^1].Value;
    }
}

/// <summary>A named event at a time of a clip: the method of that name is called on the components of the animated node.</summary>
public readonly record struct AnimationEvent(float Time, string Function, string? Argument = null);

public sealed class AnimationClip
{
    public AnimationClip(string name, float length)
    {
        Name = name;
        Length = length;
    }

    public string Name { get; }
    public float Length { get; }
    public bool Loop { get; init; }
    public List<AnimationCurve> Curves { get; } = new();
    public List<AnimationEvent> Events { get; } = new();

    public AnimationClip Curve(string path, AnimProperty p, params Keyframe[] keys)
    {
        Curves.Add(new AnimationCurve(path, p, keys));
        return this;
    }

    public AnimationClip Curve(AnimationCurve c)
    {
        Curves.Add(c);
        return this;
    }

    public AnimationClip Event(float time, string function, string? argument = null)
    {
        Events.Add(new AnimationEvent(time, function, argument));
        return this;
    }

    /// <summary>
    /// The path is looked up again on each call, and a path that finds no node is skipped silently.
    /// </summary>
    internal static void Apply(Node root, AnimationCurve c, float t)
    {
        var n = c.Path.Length == 0 ? root : root.Find(c.Path);
        if (n == null) return;
        float v = c.Evaluate(t);
        switch (c.Property)
        {
            // Only one axis is replaced, so separate X and Y curves can drive the same node
            // without overwriting each other.
            case AnimProperty.PositionX: n.LocalPosition = n.LocalPosition with { X = v }; break;
            case AnimProperty.PositionY: n.LocalPosition = n.LocalPosition with { Y = v }; break;
            case AnimProperty.AnchoredX: n.AnchoredPosition = n.AnchoredPosition with { X = v }; break;
            case AnimProperty.AnchoredY: n.AnchoredPosition = n.AnchoredPosition with { Y = v }; break;
            case AnimProperty.ScaleX: n.LocalScale = n.LocalScale with { X = v }; break;
            case AnimProperty.ScaleY: n.LocalScale = n.LocalScale with { Y = v }; break;
            case AnimProperty.Scale: n.LocalScale = new Vector2(v, v); break;
            case AnimProperty.Rotation: n.Rotation = v; break;
            case AnimProperty.Alpha:
                // The canvas group wins: when the node has one, the graphic's own colour is left
                // alone.
                if (n.GetComponent<UI.CanvasGroup>() is { } g) g.Alpha = v;
                else if (n.GetComponent<UI.Graphic>() is { } gr) gr.Color = gr.Color with { A = v };
                break;
            // Any nonzero value shows the node, so a linear curve from 0 at time 0 to 1 at time 1
            // already shows it at 0.01.
            case AnimProperty.Active: n.SetActive(v != 0); break;
            case AnimProperty.FillAmount:
                if (n.GetComponent<UI.Image>() is { } img) img.FillAmount = v;
                break;
            case AnimProperty.SizeX: n.SizeDelta = n.SizeDelta with { X = v }; break;
            case AnimProperty.SizeY: n.SizeDelta = n.SizeDelta with { Y = v }; break;
        }
    }
}
