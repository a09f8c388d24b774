namespace Vexlo.ArtGen;

public static class Tutorial
{
    public static void Generate(ArtSet art) { }
}
