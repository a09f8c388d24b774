namespace Vexlo.ArtGen;

public static class Backgrounds
{
    public static void Generate(ArtSet art) { }
}
