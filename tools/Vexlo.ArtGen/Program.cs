using Vexlo.ArtGen;

// Usage: Vexlo.ArtGen [--out DIR] [--check] [--sheet FILE.png]
//   --out    content folder to write into (default: content)
//   --check  render in memory and compare with the files on disk; exit 1 on any difference
//   --sheet  also write a contact sheet of everything drawn
var outDir = "content";
string? sheet = null;
var check = false;
for (var i = 0; i < args.Length; i++)
{
    switch (args[i])
    {
        case "--out" when i + 1 < args.Length: outDir = args[++i]; break;
        case "--sheet" when i + 1 < args.Length: sheet = args[++i]; break;
        case "--check": check = true; break;
        default:
            Console.Error.WriteLine($"unknown argument: {args[i]}");
            return 2;
    }
}

var art = ArtSet.Build();
var problems = Verify.Run(art);
foreach (var p in problems)
    Console.Error.WriteLine($"verify: {p}");
if (problems.Count > 0)
    return 1;

if (check)
{
    var diffs = art.Compare(outDir);
    foreach (var d in diffs)
        Console.Error.WriteLine($"differs: {d}");
    Console.WriteLine($"{art.Files.Count} files checked, {diffs.Count} differ");
    return diffs.Count == 0 ? 0 : 1;
}

var written = art.Write(outDir);
Console.WriteLine($"{art.Files.Count} files, {written} changed, {art.TotalBytes / 1024} KiB under {outDir}");
if (sheet != null)
{
    ContactSheet.Write(art, sheet);
    Console.WriteLine($"contact sheet: {sheet}");
}
return 0;
