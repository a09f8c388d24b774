/*
 * Plays clips through raylib's audio device. Play loads a clip's sound on first use, keeps it
 * until Dispose, and starts an alias of it under a new id, which Stop, SetVolume and Position then
 * look up. Update needs calling regularly: it restarts looping voices that have run out and frees
 * the finished ones.
 */
using Raylib_cs;

namespace Vexlo.Engine.Raylib;

/// <summary>Sound through raylib's audio device. Each voice is an alias of the clip's loaded sound so one clip
/// can play several times at once.</summary>
public sealed class RaylibAudio : IAudioBackend, IDisposable
{
    sealed class Voice
    {
        public Sound Sound;
        public double Start;
        public float Length;
        public bool Loop;
    }

    readonly Dictionary<string, Sound> _sounds = new();
    readonly Dictionary<int, Voice> _voices = new();
    int _next = 1;

    RaylibAudio() { }

    /// <summary>Opens the sound device; null when there is none.</summary>
    public static RaylibAudio? TryOpen()
    {
        Raylib_cs.Raylib.InitAudioDevice();
        if (!Raylib_cs.Raylib.IsAudioDeviceReady()) return null;
        return new RaylibAudio();
    }

    public bool IsSilent => false;

    Sound Load(AudioClip clip)
    {
        var key = clip.File ?? clip.Name;
        if (!_sounds.TryGetValue(key, out var s))
        {
            // A clip without a file gets an empty sound. That and a failed load are cached too, so
            // neither is tried again.
            s = clip.File != null ? Raylib_cs.Raylib.LoadSound(clip.File) : default;
            _sounds[key] = s;
        }
        return s;
    }

    public int Play(AudioClip clip, float volume, bool loop)
    {
        var baseSound = Load(clip);
        // Nothing to play: ids start at 1, so 0 never names a voice.
        if (baseSound.FrameCount == 0) return 0;
        var alias = Raylib_cs.Raylib.LoadSoundAlias(baseSound);
        Raylib_cs.Raylib.SetSoundVolume(alias, volume);
        Raylib_cs.Raylib.PlaySound(alias);
        _voices[_next] = new Voice { Sound = alias, Start = Raylib_cs.Raylib.GetTime(), Length = clip.Length, Loop = loop };
        return _next++;
    }

    public void Stop(int voice)
    {
        if (!_voices.Remove(voice, out var v)) return;
        Raylib_cs.Raylib.StopSound(v.Sound);
        Raylib_cs.Raylib.UnloadSoundAlias(v.Sound);
    }

    public void SetVolume(int voice, float volume)
    {
        if (_voices.TryGetValue(voice, out var v)) Raylib_cs.Raylib.SetSoundVolume(v.Sound, volume);
    }

    public float Position(int voice)
    {
        if (!_voices.TryGetValue(voice, out var v)) return -1;
        // Clock time since the start, not the device's own position. A 2 s loop asked at 2.1 s,
        // before Update restarts it, gives 0.1.
        var t = (float)(Raylib_cs.Raylib.GetTime() - v.Start);
        if (v.Loop) return v.Length > 0 ? t % v.Length : 0;
        return Raylib_cs.Raylib.IsSoundPlaying(v.Sound) ? t : -1;
    }

    public void Update()
    {
        // Walks a copy, since Stop removes from the dictionary.
        foreach (var (id, v) in _voices.ToArray())
        {
            if (Raylib_cs.Raylib.IsSoundPlaying(v.Sound)) continue;
            if (v.Loop)
            {
                Raylib_cs.Raylib.PlaySound(v.Sound);
                v.Start = Raylib_cs.Raylib.GetTime();
                continue;
            }
            Stop(id);
        }
    }

    public void Dispose()
    {
        // Aliases share their base sound's samples, so they go before the sounds.
        foreach (var id in _voices.Keys.ToArray()) Stop(id);
        foreach (var s in _sounds.Values) if (s.FrameCount > 0) Raylib_cs.Raylib.UnloadSound(s);
        Raylib_cs.Raylib.CloseAudioDevice();
    }
}
