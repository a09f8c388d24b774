using Vexlo.Engine;

namespace Vexlo;

public partial class SoundManager
{
    /// <summary>Effect clip names by sound-type value; place 1 holds a clip no sound type plays.</summary>
    public static readonly string[] EffectClipNames =
    {
        "button_click", "unused_1", "water_move", "color_success", "undo_use", "slot_use", "box_open",
        "costume_open", "star_score", "clear", "star_score_1", "star_score_2", "star_score_3",
    };

    /// <summary>Pour clip names by the number of layers poured minus 1.</summary>
    public static readonly string[] WaterClipNames = { "water_pour_1", "water_pour_2", "water_pour_3", "water_pour_4", "water_pour_5" };

    /// <summary>Places the game scene's sound manager, with both clip lists filled, under <paramref name="parent"/>.</summary>
    public static SoundManager Build(Node parent)
    {
        var node = new Node(nameof(SoundManager));
        node.SetParent(parent);
        var manager = node.AddComponent<SoundManager>();
        var res = Game.Current.Resources;
        foreach (var name in EffectClipNames) manager.mAudioClip.Add(res.Load<AudioClip>("Sound/" + name));
        foreach (var name in WaterClipNames) manager.mWaterAudoiClip.Add(res.Load<AudioClip>("Sound/" + name));
        return manager;
    }
}
