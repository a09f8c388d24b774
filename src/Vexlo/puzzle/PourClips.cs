using System.Globalization;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The pour clips, made on demand from their trigger names "{layers per colour}Floor_{capacity}_Stack_{layers}_Move_{moving}".
/// A clip tilts the tube about its mouth until the moving layers reach the lip, drains them top first while the
/// stream falls into the receiver, then fires the return event and, at its end, the pour-end event.
/// Clip times are authored for the animator's normal speed of 2.
/// </summary>
public static class PourClips
{
    public const float TiltIn = 0.30f, StreamStart = 0.32f, ReturnAt = 1.74f, Length = 2.2f;

    public static string TriggerName(int maxFloor, int capacity, int layers, int moving) =>
        string.Create(CultureInfo.InvariantCulture, $"{maxFloor}Floor_{capacity}_Stack_{layers}_Move_{moving}");

    public static bool TryParse(string trigger, out int maxFloor, out int capacity, out int layers, out int moving)
    {
        maxFloor = capacity = layers = moving = 0;
        var p = trigger.Split('_');
        return p.Length == 6 && p[0].EndsWith("Floor", StringComparison.Ordinal) && p[2] == "Stack" && p[4] == "Move"
            && int.TryParse(p[0][..^5], NumberStyles.None, CultureInfo.InvariantCulture, out maxFloor)
            && int.TryParse(p[1], NumberStyles.None, CultureInfo.InvariantCulture, out capacity)
            && int.TryParse(p[3], NumberStyles.None, CultureInfo.InvariantCulture, out layers)
            && int.TryParse(p[5], NumberStyles.None, CultureInfo.InvariantCulture, out moving)
            && maxFloor is 4 or 5 && capacity is >= 1 and <= 5 && layers >= 1 && layers <= capacity && moving >= 1 && moving <= layers;
    }

    /// <summary>Tilt (degrees, clockwise) at which liquid standing this many layers high reaches the lip.</summary>
    static float TiltFor(int layersLeft, int capacity)
    {
        float empty = 1f - layersLeft / (float)Math.Max(1, capacity);
        return 72 + 42 * empty;
    }

    /// <summary>The clip of a trigger name, or null for a name no pour can have.</summary>
    public static AnimationClip? Make(string trigger)
    {
        if (!TryParse(trigger, out _, out int cap, out int n, out int m)) return null;
        float start = TiltFor(n, cap), end = MathF.Min(122, TiltFor(n - m, cap) + 8);
        var clip = new AnimationClip(trigger, Length);
        clip.Curve(new AnimationCurve("tilt", AnimProperty.Rotation,
            new Keyframe(0, 0), new Keyframe(TiltIn, -start), new Keyframe(ReturnAt - 0.1f, -end),
            new Keyframe(ReturnAt + 0.3f, 0), new Keyframe(Length, 0)) { Ease = Ease.InOutSine });
        // the stream: shown once liquid reaches the lip, falls to its length, thins away and is gone as the tube
        // starts back (held shown past the return, it would trail from the tube flying home)
        clip.Curve("waterLine", AnimProperty.Active, new Keyframe(0, 0), new Keyframe(StreamStart - 0.001f, 0), new Keyframe(StreamStart, 1), new Keyframe(ReturnAt - 0.001f, 1), new Keyframe(ReturnAt, 0));
        clip.Curve("waterLine", AnimProperty.ScaleY, new Keyframe(StreamStart, 0), new Keyframe(StreamStart + 0.22f, 1), new Keyframe(ReturnAt, 1));
        clip.Curve("waterLine", AnimProperty.SizeX, new Keyframe(StreamStart, 22), new Keyframe(ReturnAt - 0.25f, 22), new Keyframe(ReturnAt, 6));
        // the moving layers drain one after another, top first
        float window = ReturnAt - 0.15f - StreamStart;
        for (int j = 0; j < m; j++)
        {
            int slot = n - 1 - j;
            float a = StreamStart + window * j / m, b = StreamStart + window * (j + 1) / m;
            clip.Curve($"tilt/cylinder/water/layer_{slot}", AnimProperty.FillAmount, new Keyframe(0, 1), new Keyframe(a, 1), new Keyframe(b, 0), new Keyframe(Length, 0));
        }
        clip.Event(ReturnAt, nameof(CylinderScript.AniEventCylinderPosReturn));
        clip.Event(Length, nameof(CylinderScript.AniEventWaterPourEnd));
        return clip;
    }

    /// <summary>Every trigger a pour can fire: 4 or 5 layers per colour, capacity 1 to 5, layers 1 to capacity, moving 1 to layers.</summary>
    public static IEnumerable<string> AllTriggers()
    {
        foreach (int f in new[] { 4, 5 })
            for (int c = 1; c <= 5; c++)
                for (int n = 1; n <= c; n++)
                    for (int m = 1; m <= n; m++)
                        yield return TriggerName(f, c, n, m);
    }

    /// <summary>The seal: the stopper drops into the mouth with a little bounce while the burst flares.</summary>
    public static AnimationClip StopperAni() =>
        new AnimationClip("StopperAni", 0.55f)
            .Curve("tilt/stopper", AnimProperty.Active, new Keyframe(0, 1))
            .Curve("tilt/fx", AnimProperty.Active, new Keyframe(0, 0), new Keyframe(0.17f, 1))
            .Curve(new AnimationCurve("tilt/stopper", AnimProperty.AnchoredY, new Keyframe(0, 110), new Keyframe(0.18f, -6), new Keyframe(0.28f, 4), new Keyframe(0.36f, 0)) { Ease = Ease.OutQuad })
            .Curve("tilt/stopper", AnimProperty.Alpha, new Keyframe(0, 0), new Keyframe(0.1f, 1))
            .Curve("tilt/stopper", AnimProperty.ScaleY, new Keyframe(0, 1), new Keyframe(0.18f, 0.86f), new Keyframe(0.3f, 1.04f), new Keyframe(0.4f, 1))
            .Curve("tilt/fx", AnimProperty.Scale, new Keyframe(0.17f, 0.4f), new Keyframe(0.4f, 1.1f), new Keyframe(0.55f, 1.2f))
            .Curve("tilt/fx", AnimProperty.Alpha, new Keyframe(0.17f, 1), new Keyframe(0.35f, 1), new Keyframe(0.55f, 0))
            .Event(0.55f, nameof(CylinderScript.SuccessStopperAniEnd));
}
