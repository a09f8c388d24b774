namespace Vexlo.Engine;

/// <summary>Plays sounds. A voice id names one playing sound.</summary>
public interface IAudioBackend
{
    bool IsSilent { get; }
    int Play(AudioClip clip, float volume, bool loop);
    void Stop(int voice);
    void SetVolume(int voice, float volume);
    /// <summary>Seconds into the clip, or -1 when the voice has finished.</summary>
    float Position(int voice);
    void Update();
}

/// <summary>No sound device: voices "play" on the game clock so positions and ends still behave.</summary>
public sealed class SilentAudio : IAudioBackend
{
    readonly Dictionary<int, (AudioClip clip, double start, bool loop)> _voices = new();
    readonly Func<double> _now;
    int _next = 1;

    public SilentAudio(Func<double> now) => _now = now;

    public bool IsSilent => true;

    public int Play(AudioClip clip, float volume, bool loop)
    {
        _voices[_next] = (clip, _now(), loop);
        return _next++;
    }

    public void Stop(int voice) => _voices.Remove(voice);
    public void SetVolume(int voice, float volume) { }

    public float Position(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return -1;
        var t = (float)(_now() - v.start);
        if (v.loop && v.clip.Length > 0) return t % v.clip.Length;
        if (t >= v.clip.Length) { _voices.Remove(voice); return -1; }
        return t;
    }

    public void Update() { }
}

/// <summary>A sound source on a node: plays its clip once or looped at a volume.</summary>
public sealed class AudioSource : Component
{
    int _voice;
    float _volume = 1;

    public AudioClip? Clip { get; set; }
    public bool Loop { get; set; }

    public float Volume
    {
        get => _volume;
        set
        {
            _volume = Math.Clamp(value, 0, 1);
            if (_voice != 0) Game.Audio.SetVolume(_voice, _volume);
        }
    }

    public bool IsPlaying => _voice != 0 && Game.Audio.Position(_voice) >= 0;

    /// <summary>Seconds into the clip while playing, else 0.</summary>
    public float Time => _voice == 0 ? 0 : Math.Max(0, Game.Audio.Position(_voice));

    public void Play()
    {
        Stop();
        if (Clip == null) return;
        _voice = Game.Audio.Play(Clip, _volume, Loop);
    }

    public void PlayOneShot(AudioClip clip, float volume = 1) => Game.Audio.Play(clip, volume * _volume, false);

    public void Stop()
    {
        if (_voice == 0) return;
        Game.CurrentOrNull?.Audio.Stop(_voice);
        _voice = 0;
    }

    protected override void OnDisable() => Stop();
}
