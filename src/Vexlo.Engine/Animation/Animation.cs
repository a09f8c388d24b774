namespace Vexlo.Engine;

/// <summary>Plays clips by name on its node.</summary>
public sealed class Animation : Component
{
    readonly Dictionary<string, AnimationClip> _clips = new();
    readonly ClipPlayer _player = new();

    public string? DefaultClip { get; set; }
    public bool PlayAutomatically { get; set; }

    public void AddClip(AnimationClip clip) => _clips[clip.Name] = clip;
    public AnimationClip? GetClip(string name) => _clips.GetValueOrDefault(name);

    public bool IsPlaying => _player.Playing;
    public string? CurrentClip => _player.Playing ? _player.Clip?.Name : null;

    /// <summary>Starts the clip from its beginning; false when there is no clip of that name.</summary>
    public bool Play(string name)
    {
        if (!_clips.TryGetValue(name, out var clip)) return false;
        _player.Play(clip, Node);
        return true;
    }

    public void Stop() => _player.Stop();

    protected override void Start()
    {
        if (PlayAutomatically && DefaultClip != null) Play(DefaultClip);
    }

    protected override void Update() => _player.Step(Node, Game.Time.DeltaTime);
}

/// <summary>Maps trigger names to clips; SetTrigger plays the clip of that trigger. Has a speed and can be disabled
/// (a disabled animator holds its pose and fires no events).</summary>
public sealed class Animator : Component
{
    readonly Dictionary<string, AnimationClip> _triggers = new();
    readonly ClipPlayer _player = new();
    Func<string, AnimationClip?>? _resolver;

    public float Speed { get; set; } = 1f;

    public void AddTrigger(string trigger, AnimationClip clip) => _triggers[trigger] = clip;

    /// <summary>Supplies clips for triggers not added one by one (clips generated on demand).</summary>
    public void SetResolver(Func<string, AnimationClip?> resolver) => _resolver = resolver;

    public bool HasTrigger(string trigger) => _triggers.ContainsKey(trigger) || _resolver?.Invoke(trigger) != null;

    public string? CurrentClip => _player.Playing ? _player.Clip?.Name : null;
    public bool IsPlaying => _player.Playing;

    public bool SetTrigger(string trigger)
    {
        if (!_triggers.TryGetValue(trigger, out var clip))
        {
            clip = _resolver?.Invoke(trigger);
            if (clip == null)
            {
                Game.Log.Warning($"Animator on '{Node.Path}' has no trigger '{trigger}'.");
                return false;
            }
            _triggers[trigger] = clip;
        }
        _player.Play(clip, Node);
        return true;
    }

    public void Play(string trigger) => SetTrigger(trigger);

    protected override void Update() => _player.Step(Node, Game.Time.DeltaTime * Speed);
}
