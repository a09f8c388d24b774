using Vexlo.Engine;

namespace Vexlo;

/// <summary>Life of a pooled sound object.</summary>
public enum SoundState { Init = 0, Play = 1, Pause = 2, Stop = 3 }

/// <summary>
/// One reusable effect voice: wraps the audio source on its node. Shown while in use; when its clip ends or it
/// is stopped it hides itself and goes back under the manager's pool node, which makes it free for reuse.
/// </summary>
public class SoundObject : Component
{
    public AudioSource? audioSource;
    public SoundManager? parent;
    public SoundState state = SoundState.Init;

    /// <summary>Counts the plays of this object, so a holder of an old play can tell it has since been reused.</summary>
    public int playCount;

    protected override void Awake() => audioSource ??= Node.GetOrAddComponent<AudioSource>();

    public void PlayAudio(SoundManager parent, AudioClip? clip, float volume, bool loop)
    {
        if (clip == null)
        {
            Debug.LogError("존재하지 않는 클립 입니다");
            return;
        }
        audioSource ??= Node.GetOrAddComponent<AudioSource>();
        audioSource.Clip = clip;
        this.parent = parent;
        audioSource.Volume = volume;
        state = SoundState.Play;
        audioSource.Loop = loop;
        playCount++;
        audioSource.Play();
    }

    public void PlayAudioOneShot(SoundManager parent, AudioClip? clip, float volume) => PlayAudio(parent, clip, volume, false);

    public void StopAudio()
    {
        audioSource?.Stop();
        ClearAudio();
    }

    public void ClearAudio()
    {
        state = SoundState.Stop;
        if (audioSource != null) audioSource.Clip = null;
        Node.SetActive(false);
        parent?.ReturnPool(this);
    }

    protected override void Update()
    {
        if (state != SoundState.Play || audioSource?.Clip is not { } clip) return;
        // The engine reports a finished one-shot as no longer playing rather than as a position at the end.
        if (!audioSource.IsPlaying || audioSource.Time >= clip.Length) ClearAudio();
    }
}
