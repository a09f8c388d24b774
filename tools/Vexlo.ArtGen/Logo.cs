namespace Vexlo.ArtGen;

public static class Logo
{
    public static void Generate(ArtSet art) { }
}
