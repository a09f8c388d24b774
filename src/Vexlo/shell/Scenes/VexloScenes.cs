/*
 * Scenes are built in code: each name is registered with a build function, and loading by name
 * comes after that. BuildLogo fills the logo scene with a backdrop, the logo and a popup layer.
 */
using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Registers the game's scenes with the engine and starts the first one.</summary>
public static class VexloScenes
{
    public static readonly Color BoardBackground = new(0.13f, 0.16f, 0.27f);

    public static void Install(Game game)
    {
        game.Scenes.Register(SceneNames.Logo, BuildLogo);
        game.Scenes.Register(SceneNames.Game, GameScene.Build);
    }

    /// <summary>Installs the scenes and loads <paramref name="first"/> (the logo scene unless told otherwise).</summary>
    public static void Start(Game game, string first = SceneNames.Logo)
    {
        // Registration comes first because the load below finds its scene by name.
        Install(game);
        game.Scenes.LoadSceneAsync(first);
    }

    static void BuildLogo(Scene scene)
    {
        var canvas = Ui.Canvas(scene);
        var res = Game.Current.Resources;
        var bg = Ui.Stretched(canvas, "Background");
        Ui.Image(bg, res.Load<Sprite>("Image/Logo/splash_bg"), BoardBackground);
        var logoNode = Ui.Child(canvas, "Logo", new Vector2(0.5f, 0.55f), Vector2.Zero, new Vector2(760, 300));
        var logo = res.Load<Sprite>("Image/Logo/logo");
        // A missing picture leaves the name as text, and LogoScript is attached either way.
        if (logo != null)
        {
            var img = Ui.Image(logoNode, logo);
            img.PreserveAspect = true;
        }
        else Ui.Label(logoNode, "Vexlo", 180, Color.White, font: "Together");
        logoNode.AddComponent<LogoScript>();
        // Start-up notices need this layer: without its per-frame ShowNext call they would stay
        // queued.
        PopupManager.Build(scene);
    }

}
