/*
 * Ties the name, description, render function and fade-out of a clip to a fixed place in one of
 * two lists. Building the lists makes no sound: each entry only holds a delegate, which runs when
 * Clip.Samples is called and passes its track on to mastering. Places carry meaning, so the
 * entries that are not played still hold theirs, and removing one would shift all the effects
 * after it. A name gives both the file name and the noise seed, so it should be unique across both
 * lists, and renaming a clip also changes its random details.
 */
namespace Vexlo.SoundGen.Clips;

/// <summary>The game's two clip lists, in the order the sound manager indexes them.</summary>
internal static class Catalogue
{
    /// <summary>Effect clips; the position in the list is the sound type's value.</summary>
    public static readonly IReadOnlyList<Clip> Effects =
    [
        new("button_click", "any button with a click sound; a costume tab of the shop", "soft rounded tick", UiSounds.ButtonClick, 0.02),
        new("unused_1", "fills place 1 of the effect list, which no sound type uses", "light upward tap", UiSounds.SpareTap, 0.02),
        new("water_move", "kept in the effect list but not played (pours use the pour clips)", "one glug with a little fizz", PourSounds.SingleGlug, 0.05),
        new("color_success", "a tube has just been completed and is sealed", "cork pop, then a glassy E-major shimmer with sparkles", SealSounds.Seal, 0.12),
        new("undo_use", "an undo was carried out", "backwards swish into two falling wooden notes", UiSounds.Undo, 0.05),
        new("slot_use", "the extra tube was added", "rising bubble and two glass clinks", UiSounds.SlotAdd, 0.08),
        new("box_open", "a gold reward is shown (reward popup, quest box, stage-clear box, timed gift)", "lid thump, a spill of coins over a rising C-major chime", RewardSounds.Coins, 0.15),
        new("costume_open", "a bought costume is revealed", "harp sweep up the pentatonic opening into a shimmering pad", RewardSounds.Reveal, 0.2),
        new("star_score", "kept in the effect list but not played", "small bell twinkle", StarSounds.Twinkle, 0.1),
        new("clear", "a normal stage was solved: the success fanfare", "brass ta-da: C-E-G pick-ups into a held C-major chord, soft timpani, sparkle", RewardSounds.Fanfare, 0.2),
        new("star_score_1", "first star of the stage-clear screen", "bell on C6", r => StarSounds.Star(1, r), 0.12),
        new("star_score_2", "second star of the stage-clear screen", "bell on E6", r => StarSounds.Star(2, r), 0.12),
        new("star_score_3", "third star of the stage-clear screen", "bell on G6 with the top C and the whole chord", r => StarSounds.Star(3, r), 0.15),
    ];

    /// <summary>Pour clips; position i is played for a pour of i + 1 layers.</summary>
    public static readonly IReadOnlyList<Clip> Pours =
    [
        .. Enumerable.Range(1, PourSounds.MaxLayers).Select(layers => new Clip(
            PourSounds.Name(layers),
            layers == 1 ? "a pour of 1 layer" : $"a pour of {layers} layers",
            layers == 1 ? "short trickle with a few glugs" : layers == PourSounds.MaxLayers ? "longest, fullest pour" : "glugging pour, longer and fuller than the one before",
            r => PourSounds.Pour(layers, r),
            0.06)),
    ];

    /// <summary>
    /// Effects come first, so with 13 effects the one-layer pour is at index 13 here but at 0 in
    /// Pours; use the separate lists for lookups by sound type or layer count. The sequence is lazy
    /// and yields the same Clip objects on each pass.
    /// </summary>
    public static IEnumerable<Clip> All => Effects.Concat(Pours);
}
