namespace Vexlo.ArtGen;

public static class Verify
{
    public static List<string> Run(ArtSet art) => [];
}
