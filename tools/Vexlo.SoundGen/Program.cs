/*
 * Renders each catalogue clip to a WAV file in the folder given by --out, printing a row of
 * measured levels for each. The durations collected in that loop feed the README, so it is written
 * afterwards. Bad arguments end the run with code 2 before the folder is created.
 */
using System.Globalization;
using System.Text;
using Vexlo.SoundGen;
using Vexlo.SoundGen.Clips;

// Synthesises the game's sound clips into a folder: vexlo-soundgen --out content/Sound
string? outDir = null;
for (int i = 0; i < args.Length; i++)
{
    // A trailing --out without a value fails this test and is reported as an unknown argument.
    if (args[i] == "--out" && i + 1 < args.Length)
    {
        outDir = args[++i];
    }
    else
    {
        Console.Error.WriteLine($"unknown argument: {args[i]}");
        return 2;
    }
}
if (outDir is null)
{
    Console.Error.WriteLine("usage: vexlo-soundgen --out <folder>");
    return 2;
}

Directory.CreateDirectory(outDir);
var rows = new List<(Clip Clip, Levels Levels)>();
var inv = CultureInfo.InvariantCulture;
Console.WriteLine("clip              seconds  peak dBFS  rms dBFS        dc  clipped   bytes");
foreach (var clip in Catalogue.All)
{
    short[] pcm = clip.Samples();
    byte[] bytes = Wav.Encode(pcm);
    File.WriteAllBytes(Path.Combine(outDir, clip.FileName), bytes);
    var levels = Levels.Of(pcm, Wav.Rate);
    rows.Add((clip, levels));
    Console.WriteLine(string.Format(inv, "{0,-16} {1,8:0.000} {2,10:0.00} {3,9:0.00} {4,9:0.00000} {5,8} {6,7}",
        clip.Name, levels.Seconds, levels.PeakDbfs, levels.RmsDbfs, Math.Round(levels.Dc, 5) + 0.0, levels.Clipped, bytes.Length)); // + 0.0 turns -0 into 0
}

var seconds = rows.ToDictionary(r => r.Clip.Name, r => r.Levels.Seconds);
// Written without a byte order mark.
File.WriteAllText(Path.Combine(outDir, "README.md"), Readme.Write(seconds), new UTF8Encoding(false));

// WAV files outside the catalogue are only reported: they stay on disk and the exit code is still
// 0.
var known = Catalogue.All.Select(c => c.FileName).ToHashSet();
foreach (string stray in Directory.EnumerateFiles(outDir, "*.wav").Select(Path.GetFileName).OfType<string>().Where(f => !known.Contains(f)))
{
    Console.Error.WriteLine($"note: {stray} is not made by this generator");
}
return 0;
