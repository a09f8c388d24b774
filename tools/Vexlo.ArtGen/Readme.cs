namespace Vexlo.ArtGen;

public static class Readme
{
    public static void Generate(ArtSet art) { }
}
