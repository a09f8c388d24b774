using Vexlo.Stages;

namespace Vexlo.Stages.Tests;

/// <summary>
/// Board shorthand for the tests: tubes separated by spaces, layers bottom first, "_" for an empty
/// tube, "/n" for a capacity other than the layers per colour. "ab _/2" is a tube with a at the
/// bottom and b on top, and an empty tube of capacity 2.
/// </summary>
internal static class Boards
{
    public static Board Parse(string layout, int floor) =>
        new(layout.Split(' ', StringSplitOptions.RemoveEmptyEntries).Select(t => Tube(t, floor)), floor);

    public static string Format(Board board) =>
        string.Join(" ", board.Tubes.Select(t =>
            (t.IsEmpty ? "_" : t.Layers) + (t.Capacity == board.LayersPerColour ? "" : $"/{t.Capacity}")));

    static BoardTube Tube(string t, int floor)
    {
        int slash = t.IndexOf('/');
        string layers = slash < 0 ? t : t[..slash];
        int cap = slash < 0 ? floor : int.Parse(t[(slash + 1)..]);
        return new BoardTube(layers == "_" ? "" : layers, cap);
    }
}
