using Vexlo.Desktop;
using Vexlo.Samples;

// The game's program with the sample scenes added: the same switches, and `--scene NAME` also takes a sample.
var game = new DesktopProgram();
return DesktopStart.Run(args, game with
{
    Name = "vexlo-samples",
    Scenes = [.. game.Scenes, .. SampleScenes.All.Select(s => s.name)],
    RegisterScenes = SampleScenes.Install,
});
