using System.Text;

namespace Vexlo.ArtGen;

/// <summary>
/// Pixel layout of the tube sprites at 1x of the 1080x1920 canvas. One layer is 70 px tall (56 px in a
/// five-layer stage, where five slots share the four-layer interior), so a four-layer tube holds 280 px
/// of liquid. Shorter capacities drop whole layers from the bottom; lip and neck stay the same.
/// Coordinates: sprite pixels, origin top-left, y down.
/// </summary>
public sealed class TubeGeometry
{
    public const int Width = 130;
    public const int CenterX = Width / 2;
    public const int LayerHeight = 70;
    public const int LayerHeightFive = 56;
    public const int MouthY = 12;          // top edge of the lip: the stopper and the pour line start here
    public const int LipBottom = 30;
    public const int LiquidTop = 90;       // top of the highest layer of a full tube
    public const int InnerLeft = 21;
    public const int InnerRight = 109;
    public const int InnerWidth = InnerRight - InnerLeft;
    public const int OuterLeft = 15;
    public const int OuterRight = 115;
    public const int BottomGlass = 8;
    public const int ShadowRoom = 22;

    public int Capacity { get; }
    public int InteriorBottom => LiquidTop + Capacity * LayerHeight;
    public int OuterBottom => InteriorBottom + BottomGlass;
    public int Height => OuterBottom + ShadowRoom;

    public TubeGeometry(int capacity)
    {
        if (capacity is < 1 or > 4)
            throw new ArgumentOutOfRangeException(nameof(capacity));
        Capacity = capacity;
    }

    public static IEnumerable<TubeGeometry> All => Enumerable.Range(1, 4).Select(c => new TubeGeometry(c));

    public static string Json()
    {
        var sb = new StringBuilder();
        sb.Append("{\n");
        sb.Append("  \"units\": \"sprite pixels at 1x of the 1080x1920 canvas; origin top-left, y grows downwards\",\n");
        sb.Append($"  \"layerHeight\": {LayerHeight},\n");
        sb.Append($"  \"layerHeightFiveLayer\": {LayerHeightFive},\n");
        sb.Append("  \"capacities\": {\n");
        var first = true;
        foreach (var g in All)
        {
            if (!first) sb.Append(",\n");
            first = false;
            sb.Append($"    \"{g.Capacity}\": {{\n");
            sb.Append($"      \"sprite\": {{ \"width\": {Width}, \"height\": {g.Height} }},\n");
            sb.Append($"      \"interior\": {{ \"left\": {InnerLeft}, \"bottom\": {g.InteriorBottom}, \"width\": {InnerWidth}, \"layerHeight\": {LayerHeight}, \"top\": {LiquidTop}, \"bottomFromSpriteBottom\": {g.Height - g.InteriorBottom} }},\n");
            sb.Append($"      \"mouth\": {{ \"x\": {CenterX}, \"y\": {MouthY} }},\n");
            sb.Append($"      \"glassBottom\": {g.OuterBottom}\n");
            sb.Append("    }");
        }
        sb.Append("\n  },\n");
        sb.Append($"  \"stopper\": {{ \"width\": {Stoppers.Width}, \"height\": {Stoppers.Height}, \"anchor\": {{ \"x\": {Stoppers.AnchorX}, \"y\": {Stoppers.AnchorY} }} }},\n");
        sb.Append($"  \"layerSlot\": {{ \"width\": {InnerWidth}, \"height\": {LayerHeight} }},\n");
        sb.Append($"  \"wave\": {{ \"width\": {Liquid.WaveWidth}, \"height\": {Liquid.WaveHeight}, \"period\": {Liquid.WavePeriod}, \"surfaceY\": {Liquid.WaveSurfaceY} }},\n");
        sb.Append($"  \"waterLine\": {{ \"width\": {Liquid.StreamWidth}, \"height\": {Liquid.StreamHeight} }}\n");
        sb.Append("}\n");
        return sb.ToString();
    }
}
