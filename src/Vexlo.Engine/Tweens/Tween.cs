/*
 * Animates values over time. TweenManager.To wraps a getter and setter in a Tween and lists it;
 * Tick then steps each active tween once with scaled or unscaled time and removes the inactive
 * ones afterwards. A tween waits out its delay, captures its start value, and passes eased
 * progress to its setter until it finishes or is killed. Once inactive it does not run again.
 */
namespace Vexlo.Engine;

/// <summary>A value animated over a duration by the frame loop. Killing it stops it where it is;
/// completing it jumps to the end value and runs the completion callback once.</summary>
public sealed class Tween
{
    readonly Action<float> _apply;   // eased progress 0..1
    readonly Action? _capture;       // reads the start value when the tween starts running
    float _elapsed;
    bool _started;
    Action? _onComplete;
    /// <summary>
    /// Counts repeats after the first pass, so 2 gives three passes in all. A negative count is not
    /// decremented and so does not run out.
    /// </summary>
    int _loopsLeft;
    bool _yoyo;
    bool _forward = true;

    internal Tween(object? target, float duration, Action? capture, Action<float> apply)
    {
        Target = target;
        Duration = MathF.Max(0, duration);
        _capture = capture;
        _apply = apply;
    }

    public object? Target { get; }
    public float Duration { get; }
    public float Delay { get; private set; }
    public Ease Ease { get; private set; } = Easing.Default;
    public bool IsActive { get; private set; } = true;
    public bool IsComplete { get; private set; }
    public bool IgnoreTimeScale { get; private set; }

    public Tween SetEase(Ease ease) { Ease = ease; return this; }
    public Tween SetDelay(float seconds) { Delay = MathF.Max(0, seconds); return this; }
    public Tween SetUpdate(bool ignoreTimeScale) { IgnoreTimeScale = ignoreTimeScale; return this; }

    /// <summary>Repeat: -1 forever; yoyo runs every other loop backwards.</summary>
    public Tween SetLoops(int loops, bool yoyo = false) { _loopsLeft = loops; _yoyo = yoyo; return this; }

    /// <summary>
    /// Callbacks add up and run in the order they were added.
    /// </summary>
    public Tween OnComplete(Action action) { _onComplete += action; return this; }

    /// <summary>Stops the tween; with complete, first jumps to the end and runs the completion callback.</summary>
    public void Kill(bool complete = false)
    {
        if (!IsActive) return;
        if (complete)
        {
            // The setter works from the captured start value, so a tween killed during its delay
            // must capture it before anything is applied.
            EnsureStarted();
            _apply(Easing.Apply(Ease, 1));
            Finish();
            return;
        }
        IsActive = false;
    }

    void EnsureStarted()
    {
        if (_started) return;
        _started = true;
        _capture?.Invoke();
    }

    void Finish()
    {
        // State is changed and the callback cleared before the call, so a callback that kills this
        // same tween returns early and cannot run the completion twice.
        IsActive = false;
        IsComplete = true;
        var cb = _onComplete;
        _onComplete = null;
        cb?.Invoke();
    }

    internal void Step(float dt)
    {
        if (!IsActive) return;
        if (Delay > 0)
        {
            Delay -= dt;
            if (Delay > 0) return;
            // Time left over from the delay goes into the animation: a delay of 0.1 and a step of
            // 0.25 leave 0.15 to play.
            dt = -Delay;
            Delay = 0;
        }
        EnsureStarted();
        _elapsed += dt;
        if (Duration <= 0 || _elapsed >= Duration)
        {
            if (_loopsLeft != 0)
            {
                if (_loopsLeft > 0) _loopsLeft--;
                // Keeps the overshoot so that loops do not drift: at duration 1, an elapsed 1.2
                // restarts at 0.2, which a backward yoyo pass applies as 0.8.
                _elapsed = Duration > 0 ? _elapsed % Duration : 0;
                if (_yoyo) _forward = !_forward;
                _apply(Easing.Apply(Ease, _forward ? _elapsed / MathF.Max(Duration, 1e-6f) : 1 - _elapsed / MathF.Max(Duration, 1e-6f)));
                return;
            }
            // A tween whose last pass ran backwards ends at progress 0, its start value, rather
            // than at the end value.
            _apply(Easing.Apply(Ease, _forward ? 1 : 0));
            Finish();
            return;
        }
        float t = _elapsed / Duration;
        _apply(Easing.Apply(Ease, _forward ? t : 1 - t));
    }
}

public sealed class TweenManager
{
    readonly List<Tween> _tweens = new();
    readonly Game _game;

    internal TweenManager(Game game) => _game = game;

    /// <summary>
    /// Killed tweens stay in the list until the next Tick, so the list's own count could be too
    /// high.
    /// </summary>
    public int Count => _tweens.Count(t => t.IsActive);

    /// <summary>A tween of any float from its value at start to <paramref name="end"/>.</summary>
    public Tween To(object? target, Func<float> get, Action<float> set, float end, float duration)
    {
        // Shared by both lambdas and filled when the tween starts, not here, so changes made
        // during a delay are respected. From 10 to 20, progress 0.25 sets 12.5.
        float start = 0;
        var t = new Tween(target, duration, () => start = get(), p => set(start + (end - start) * p));
        _tweens.Add(t);
        return t;
    }

    public Tween To(object? target, Func<System.Numerics.Vector2> get, Action<System.Numerics.Vector2> set, System.Numerics.Vector2 end, float duration)
    {
        System.Numerics.Vector2 start = default;
        var t = new Tween(target, duration, () => start = get(), p => set(start + (end - start) * p));
        _tweens.Add(t);
        return t;
    }

    /// <summary>Kills every tween of the target (a node, or a component whose node it is).</summary>
    public int KillTarget(object target, bool complete = false)
    {
        int n = 0;
        // Completion callbacks may add tweens, so a copy is walked; one may also kill a later
        // tween, hence the check of IsActive.
        foreach (var t in _tweens.ToArray())
        {
            if (!t.IsActive) continue;
            if (ReferenceEquals(t.Target, target) || (t.Target is Component c && ReferenceEquals(c.Node, target)))
            {
                t.Kill(complete);
                n++;
            }
        }
        return n;
    }

    internal void Tick()
    {
        // An index loop tolerates callbacks that add tweens during the pass, and those are reached
        // in the same pass. Removal waits until the loop is over so that indexes stay valid.
        for (int i = 0; i < _tweens.Count; i++)
        {
            var t = _tweens[i];
            if (!t.IsActive) continue;
            // Checked before stepping, so neither the setter nor the completion callback runs for
            // a destroyed target.
            if (TargetGone(t.Target)) { t.Kill(); continue; }
            t.Step(t.IgnoreTimeScale ? _game.Time.UnscaledDeltaTime : _game.Time.DeltaTime);
        }
        _tweens.RemoveAll(t => !t.IsActive);
    }

    /// <summary>
    /// A null target or one of another type does not count as gone, so its tween runs until it
    /// finishes or is killed.
    /// </summary>
    static bool TargetGone(object? target) => target switch
    {
        Node n => n.IsDestroyed,
        Component c => c.IsDestroyed,
        _ => false,
    };
}
