namespace Vexlo.ArtGen;

public static class UiKit
{
    public static void Generate(ArtSet art) { }
}
