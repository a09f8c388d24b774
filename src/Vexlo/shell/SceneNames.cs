/*
 * Keys that tie a scene's registration to later requests to load it.
 */
namespace Vexlo;

public static class SceneNames
{
    public const string Logo = "LogoScene";
    public const string Game = "GameScene";
}
