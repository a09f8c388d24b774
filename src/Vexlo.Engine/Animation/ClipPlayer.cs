using System.Reflection;

namespace Vexlo.Engine;

/// <summary>Plays one clip on a node: applies its curves each frame and fires each event once when its time passes.</summary>
internal sealed class ClipPlayer
{
    // Shared by every game in the process; games on other threads read it too.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(Type, string), MethodInfo?> MethodCache = new();

    public AnimationClip? Clip { get; private set; }
    public float Time { get; private set; }
    public bool Playing { get; private set; }

    public void Play(AnimationClip clip, Node node)
    {
        Clip = clip;
        Time = 0;
        Playing = true;
        Sample(node);
        FireEvents(node, -1, 0);
    }

    public void Stop() => Playing = false;

    public void Step(Node node, float dt)
    {
        if (!Playing || Clip == null) return;
        float prev = Time;
        Time += dt;
        if (Time >= Clip.Length)
        {
            if (Clip.Loop && Clip.Length > 0)
            {
                FireEvents(node, prev, Clip.Length);
                Time %= Clip.Length;
                Sample(node);
                FireEvents(node, -1, Time);
                return;
            }
            Time = Clip.Length;
            Sample(node);
            Playing = false;
            FireEvents(node, prev, Clip.Length);
            return;
        }
        Sample(node);
        FireEvents(node, prev, Time);
    }

    void Sample(Node node)
    {
        foreach (var c in Clip!.Curves) AnimationClip.Apply(node, c, Time);
    }

    /// <summary>Events with time in (from, to]; an event at 0 fires on the first sample.</summary>
    void FireEvents(Node node, float from, float to)
    {
        var clip = Clip!;
        foreach (var e in clip.Events)
        {
            if (e.Time > from && e.Time <= to)
            {
                SendMessage(node, e.Function, e.Argument);
                if (Clip != clip || node.IsDestroyed) return; // an event handler switched clips
            }
        }
    }

    /// <summary>Calls the named method on every component of the node that has one (no parameters, or one string).</summary>
    public static void SendMessage(Node node, string function, string? argument)
    {
        foreach (var comp in node.Components.ToArray())
        {
            var type = comp.GetType();
            if (!MethodCache.TryGetValue((type, function), out var m))
            {
                m = type.GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic)
                    .FirstOrDefault(x => x.Name == function && (x.GetParameters().Length == 0 ||
                        (x.GetParameters().Length == 1 && x.GetParameters()[0].ParameterType == typeof(string))));
                MethodCache[(type, function)] = m;
            }
            if (m == null) continue;
            m.Invoke(comp, m.GetParameters().Length == 0 ? null : [argument ?? ""]);
        }
    }
}
