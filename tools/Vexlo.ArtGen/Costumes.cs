namespace Vexlo.ArtGen;

public static class Costumes
{
    public static void Generate(ArtSet art) { }
}
