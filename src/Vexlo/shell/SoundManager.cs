using System.Numerics;
using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Plays the game's effects from a pool of reusable sound objects, obeying the sound setting. Placed in the game
/// scene with its clip lists filled (<see cref="Build"/>); one created on demand has no clips and stays silent.
/// </summary>
public partial class SoundManager : Singleton<SoundManager>
{
    /// <summary>Index into the effect clip list; 1 is not used.</summary>
    public enum soundType
    {
        button_click = 0,
        water_move = 2,
        color_success = 3,
        undo_use = 4,
        slot_use = 5,
        box_open = 6,
        costume_open = 7,
        star_score = 8,
        clear = 9,
        star_score_1 = 10,
        star_score_2 = 11,
        star_score_3 = 12,
    }

    /// <summary>Pooled objects are made before any is reused, up to this many.</summary>
    public const int POOL_MIN_COUNT = 10;

    public const string SOUND_OBJECT_TEMPLATE = "Sound/SoundObject";

    /// <summary>Effect clips by sound-type value.</summary>
    public List<AudioClip?> mAudioClip = new();
    /// <summary>Pour clips by the number of layers poured minus 1.</summary>
    public List<AudioClip?> mWaterAudoiClip = new();
    /// <summary>The pour sound last started for each tube, by board index.</summary>
    public Dictionary<int, SoundObject> mWaterMoveSound = new();
    /// <summary>Every sound object made by this manager, in creation order.</summary>
    public List<SoundObject> soundObjectPool = new();
    public Node? poolParent;

    // The play of each recorded pour sound: the object may have ended and gone on to another sound by the time
    // the tube's pour animation ends, and that other sound must not be cut off.
    readonly Dictionary<int, int> _waterMovePlay = new();

    protected override void Awake()
    {
        if (Game.Resources.Load<NodeTemplate>(SOUND_OBJECT_TEMPLATE) == null)
            Game.Resources.RegisterTemplate(SOUND_OBJECT_TEMPLATE, BuildSoundObject);
        poolParent = new Node("SoundObject_PoolParent");
        poolParent.SetParent(Node);
        poolParent.LocalPosition = Vector2.Zero;
        poolParent.Rotation = 0;
        poolParent.LocalScale = Vector2.One;
    }

    static bool SoundOn => Stored.Sound.Get();

    public void ShowSoundPlay(soundType type)
    {
        if (mAudioClip.Count == 0 || !SoundOn) return;
        PlayFXSound(ClipAt(mAudioClip, (int)type), 1.0f, Node.Position);
    }

    /// <summary>Starts the pour sound of a tube; <paramref name="pourIndex"/> is the number of layers poured minus 1.</summary>
    public void WaterMoveSound(int cylinderNumber, int pourIndex)
    {
        if (!SoundOn || mWaterAudoiClip.Count == 0) return;
        var sound = PlayFXSound(ClipAt(mWaterAudoiClip, pourIndex), 1.0f, Node.Position);
        mWaterMoveSound[cylinderNumber] = sound;
        _waterMovePlay[cylinderNumber] = sound.playCount;
    }

    /// <summary>Stops the tube's pour sound if it is still the one started for that tube.</summary>
    public void WaterMoveSoundStop(int cylinderNumber)
    {
        if (!mWaterMoveSound.TryGetValue(cylinderNumber, out var sound)) return;
        if (sound.IsDestroyed || sound.playCount != _waterMovePlay[cylinderNumber] || sound.state != SoundState.Play) return;
        sound.StopAudio();
    }

    public SoundObject PlayFXSound(AudioClip? clip, float volume, Vector2 position)
    {
        var sound = GetSoundObject(position);
        sound.parent = this;
        sound.PlayAudioOneShot(this, clip, volume);
        // Nothing to play (the error is logged): the object goes straight back to the pool.
        if (sound.state != SoundState.Play) sound.ClearAudio();
        return sound;
    }

    public void ReturnPool(SoundObject sound)
    {
        if (poolParent is { IsDestroyed: false } && !sound.Node.IsDestroyed) sound.Node.SetParent(poolParent);
    }

    SoundObject GetSoundObject(Vector2 position)
    {
        SoundObject? sound = null;
        if (soundObjectPool.Count >= POOL_MIN_COUNT)
        {
            foreach (var s in soundObjectPool)
            {
                if (s.IsDestroyed || s.Node.ActiveSelf) continue;
                sound = s;
                break;
            }
            if (sound != null)
            {
                SceneOfManager.AddRoot(sound.Node);
                sound.Node.LocalPosition = Vector2.Zero;
                sound.Node.LocalScale = Vector2.One;
                sound.Node.Rotation = 0;
                sound.Node.SetActive(true);
            }
        }
        sound ??= CreateSoundObject();
        sound.Node.Position = position;
        return sound;
    }

    SoundObject CreateSoundObject()
    {
        var node = Game.Resources.Instantiate(SOUND_OBJECT_TEMPLATE) ?? BuildSoundObject();
        node.LocalPosition = Vector2.Zero;
        node.LocalScale = Vector2.One;
        node.Rotation = 0;
        SceneOfManager.AddRoot(node);
        var sound = node.GetOrAddComponent<SoundObject>();
        soundObjectPool.Add(sound);
        return sound;
    }

    // In-use sound objects stand at the top of the manager's own scene, so they go with it.
    Scene SceneOfManager => Node.Scene ?? Game.Scenes.ActiveScene;

    /// <summary>The sound-object template: one node with one audio source.</summary>
    static Node BuildSoundObject()
    {
        var node = new Node("SoundObject");
        node.AddComponent<AudioSource>();
        node.AddComponent<SoundObject>();
        return node;
    }

    static AudioClip? ClipAt(List<AudioClip?> clips, int index) => index >= 0 && index < clips.Count ? clips[index] : null;
}
