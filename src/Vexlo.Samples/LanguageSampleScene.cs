/*
 * Builds a screen with a title and a vertical list that holds one row per entry of the language
 * table. The table fixes the row order and the font of each sample text, while the texts come from
 * a JSON resource keyed by language code. Build loads that map once through LoadSamples, then
 * looks up each code while it creates the rows.
 */
using System.Numerics;
using System.Text.Json;
using Vexlo.Engine;
using Vexlo.Engine.Text;
using Vexlo.Engine.UI;

namespace Vexlo.Samples;

/// <summary>A check screen: one line in each of the sixteen display languages, each in the font that language uses.</summary>
public static class LanguageSampleScene
{
    public const string Name = "LanguageSample";

    public static IEnumerable<(string name, Action<Scene> build)> Scenes => [(Name, Build)];

    // display order and font of each language
    static readonly (string code, string font)[] Languages =
    [
        ("kr", "Together"), ("en", "Together"), ("jp", "Default"), ("zhHans", "Default"), ("zhHant", "Default"),
        ("de", "Default"), ("it", "Default"), ("es", "Default"), ("fr", "Default"), ("id", "Default"),
        ("ptBr", "Default"), ("vi", "Default"), ("tr", "Default"), ("th", "NotoSansThai-Bold"), ("ru", "Default"), ("hi", "Default"),
    ];

    public static void Build(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        Ui.Image(Ui.Stretched(canvas, "Background"), null, VexloScenes.BoardBackground);
        var title = Ui.Child(canvas, "Title", new Vector2(0.5f, 1), new Vector2(0, -90), new Vector2(1000, 110));
        Ui.Label(title, "Vexlo <size=44><color=#FFD36B>16 languages</color></size>", 72, Color.White, font: "Together");
        var list = Ui.Stretched(canvas, "Lines");
        list.SizeDelta = new Vector2(-80, -260);
        list.AnchoredPosition = new Vector2(0, -80);
        var layout = list.AddComponent<VerticalLayoutGroup>();
        // Sixteen rows of 88 with fifteen gaps of 14 take 1618 units of height, so another
        // language adds 102.
        layout.Spacing = 14;
        layout.ControlChildWidth = true;
        var samples = LoadSamples();
        foreach (var (code, font) in Languages)
        {
            var row = new Node("Line_" + code);
            // The width stays 0 because the layout group controls it; only the height counts here.
            row.SizeDelta = new Vector2(0, 88);
            row.SetParent(list);
            Ui.Image(row, null, new Color(1, 1, 1, 0.08f));
            var tag = Ui.Child(row, "Code", new Vector2(0, 0.5f), new Vector2(80, 0), new Vector2(140, 80));
            Ui.Label(tag, code, 30, new Color(1, 0.83f, 0.42f), font: "Default");
            var text = new Node("Text").Stretch(160, 4, 16, 4);
            text.SetParent(row);
            // A code without a sample shows the code itself, so a gap in the data stays visible.
            var l = Ui.Label(text, samples.GetValueOrDefault(code, code), 40, Color.White, TextAlign.MiddleLeft, font);
            // With wrapping off, a long sample shrinks from 40 towards 18 to stay on one line.
            l.AutoSize = true;
            l.MinSize = 18;
            l.Wrap = false;
        }
    }

    static Dictionary<string, string> LoadSamples()
    {
        var asset = Game.Current.Resources.Load<TextAsset>("Fonts/samples");
        // A missing asset or a JSON null gives an empty map, but malformed JSON throws out of
        // Build.
        if (asset == null) return new();
        return JsonSerializer.Deserialize<Dictionary<string, string>>(asset.Text) ?? new();
    }
}
