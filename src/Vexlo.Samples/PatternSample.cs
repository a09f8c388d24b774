using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo.Samples;

/// <summary>
/// "PatternSample": the board's background picture with its pattern repeated over it, in four panels; the right
/// column draws inside offscreen layers. The top row has tiles of the pattern's own size, at fractional offsets on
/// the left and at the whole ones they round to on the right: one unit to a pixel, the two must look the same (the
/// grid is put on whole pixels). The bottom row has stretched tiles at the same fractional offsets in both columns.
/// </summary>
public static class PatternSample
{
    public const string Name = "PatternSample";

    public static IReadOnlyList<(string name, Action<Scene> build)> Scenes => [(Name, Build)];

    /// <summary>Centre of each panel (canvas units from the canvas centre) and its size.</summary>
    public static readonly Vector2 PanelSize = new(520, 880);
    public const float ColumnX = 270, RowY = 460;

    static void Build(Scene scene)
    {
        var res = Game.Current.Resources;
        var canvas = Ui.Canvas(scene);
        Ui.Image(Ui.Stretched(canvas, "Back"), null, new Color(0.1f, 0.1f, 0.12f));
        var picture = res.Load<Sprite>("Image/BG/0/bg_0_color");
        var pattern = res.Load<Sprite>("Image/BG/0/bg_pattern_0");
        foreach (var (row, tile, offset) in new[] { (1, 360f, new Vector2(37.4f, 10.6f)), (-1, 290f, new Vector2(12.3f, 40.7f)) })
            foreach (var column in new[] { -1, 1 })
            {
                var at = row > 0 && column > 0 ? new Vector2(MathF.Round(offset.X), MathF.Round(offset.Y)) : offset;
                var panel = Ui.Child(canvas, $"Panel{row}{column}", new Vector2(0.5f, 0.5f), new Vector2(column * ColumnX, row * RowY), PanelSize);
                if (column > 0) panel.AddComponent<RenderLayer>().Margin = 0;
                var image = Ui.Image(column > 0 ? Ui.Stretched(panel, "Picture") : panel, picture);
                image.Pattern = new TiledPattern { Sprite = pattern, Tile = new Vector2(tile, tile), Offset = at, Color = new Color(1, 1, 1, 0.9f) };
            }
    }
}
