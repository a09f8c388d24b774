/*
 * Pins the order, names and lengths of the catalogue's clips. The effect and pour lists are looked
 * up by position, so inserting or moving an entry fails here. Pour lengths come from rendered
 * samples, while the naming rules run over the whole catalogue.
 */
using Vexlo.SoundGen.Clips;

namespace Vexlo.SoundGen.Tests;

public class CatalogueTests
{
    // The sound manager indexes the effect list by the sound type's value, so place matters.
    [Theory]
    [InlineData(0, "button_click")]
    [InlineData(2, "water_move")]
    [InlineData(3, "color_success")]
    [InlineData(4, "undo_use")]
    [InlineData(5, "slot_use")]
    [InlineData(6, "box_open")]
    [InlineData(7, "costume_open")]
    [InlineData(8, "star_score")]
    [InlineData(9, "clear")]
    [InlineData(10, "star_score_1")]
    [InlineData(11, "star_score_2")]
    [InlineData(12, "star_score_3")]
    public void EffectClipSitsAtItsSoundTypeValue(int value, string name)
    {
        // The exact count also catches an entry appended at the end, which would leave the tested
        // positions unchanged.
        Assert.Equal(13, Catalogue.Effects.Count);
        Assert.Equal(name, Catalogue.Effects[value].Name);
    }

    [Theory]
    [InlineData(1, "water_pour_1", 0.35, 0.5)]
    [InlineData(2, "water_pour_2", 0.6, 0.8)]
    [InlineData(3, "water_pour_3", 0.9, 1.1)]
    [InlineData(4, "water_pour_4", 1.2, 1.4)]
    [InlineData(5, "water_pour_5", 1.5, 1.7)]
    public void PourClipForLayersIsAtLayersMinusOneAndLastsLonger(int layers, string name, double minSeconds, double maxSeconds)
    {
        Assert.Equal(5, Catalogue.Pours.Count);
        Assert.Equal(name, Catalogue.Pours[layers - 1].Name);
        // The allowed ranges do not overlap (0.5 ends before 0.6 begins, and so on), so passing
        // all five cases proves that more layers last longer.
        double seconds = Rendered.Samples(name).Length / (double)Wav.Rate;
        Assert.InRange(seconds, minSeconds, maxSeconds);
    }

    [Fact]
    public void NamesAreUniqueAndSafeAsFileNames()
    {
        var names = Catalogue.All.Select(c => c.Name).ToList();
        // Case is ignored because names differing only in case would share one file on some file
        // systems.
        Assert.Equal(names.Count, names.Distinct(StringComparer.OrdinalIgnoreCase).Count());
        Assert.All(names, n => Assert.Matches("^[a-z0-9_]+$", n));
    }
}
