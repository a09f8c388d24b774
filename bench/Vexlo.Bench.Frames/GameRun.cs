using System.Globalization;
using Vexlo;
using Vexlo.Desktop;
using Vexlo.Engine;
using Vexlo.Samples;

/// <summary>One run of the real program (the game's own start-up, switches and window) on the board of
/// <see cref="Stage"/> with the extra tube added (fifteen tubes), poured by the automatic player; or on the
/// stage list flung to the last stage and back. A probe records the bytes the main thread allocates each frame.</summary>
static class GameRun
{
    public const int Stage = 650;

    public static (int W, int H) ParseSize(string size)
    {
        var p = size.Split('x');
        return (int.Parse(p[0], CultureInfo.InvariantCulture), int.Parse(p[1], CultureInfo.InvariantCulture));
    }

    public static int Run(string what, string size, string? frameTimes, string? shot, float seconds)
    {
        var data = Directory.CreateTempSubdirectory("vexlo-frames-").FullName;
        var probe = new long[100_000];
        int probed = 0;
        try
        {
            var args = new List<string> { "--data-dir", data, "--window", size, "--online", "off" };
            if (what == "board") args.AddRange(["--play", $"stage:{Stage}", "--autoplay", "--quit-after", seconds.ToString(CultureInfo.InvariantCulture)]);
            else args.AddRange(["--scene", StageListSample.Name + ".Fling"]);
            if (frameTimes != null) args.AddRange(["--frame-times", frameTimes]);
            if (shot != null) args.AddRange(["--screenshot", shot]);
            var program = new DesktopProgram
            {
                Name = "vexlo-frames",
                RegisterScenes = game =>
                {
                    SampleScenes.Install(game);
                    var node = new Node("FrameProbe");
                    game.DontDestroyOnLoad(node);
                    var p = node.AddComponent<FrameProbe>();
                    p.Bytes = probe;
                    p.AddTube = what == "board";
                    p.Done = n => probed = n;
                },
            };
            int code = DesktopStart.Run([.. args], program);
            if (frameTimes != null)
                File.WriteAllLines(frameTimes + ".alloc", probe.Take(probed).Select(b => b.ToString(CultureInfo.InvariantCulture)));
            return code;
        }
        finally { Directory.Delete(data, true); }
    }
}

/// <summary>Bytes the main thread allocated from one frame's update to the next (so the drawing of the frame
/// between is in them); on the board it also takes the extra tube once the board is up.</summary>
sealed class FrameProbe : Component
{
    public long[] Bytes = [];
    public bool AddTube;
    public Action<int> Done = _ => { };
    long _last = -1;
    int _count;

    protected override void Update()
    {
        long now = GC.GetAllocatedBytesForCurrentThread();
        if (_last >= 0 && _count < Bytes.Length) Bytes[_count++] = now - _last;
        _last = now;
        Done(_count);
        if (AddTube && Game.FindObjectOfType<GamePlayManager>() is { mCylinderCount: > 0 } gm)
        {
            if (GameDataManager.Instance.SlotAdd) AddTube = false;
            else gm.OnClick_SlotItemAdd();
        }
    }
}
