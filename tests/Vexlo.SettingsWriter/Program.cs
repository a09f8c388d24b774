using Vexlo.Engine;

// usage: writer DBFILE START
// Writes k{i} as an int and s{i} as a text, i from START upwards, and prints "ok i" after both writes returned.
var db = args[0];
int start = int.Parse(args[1], System.Globalization.CultureInfo.InvariantCulture);
using var s = new SqliteSettings(db);
var stdout = Console.Out;
for (int i = start; ; i++)
{
    s.SetInt("k" + i, i);
    s.SetString("s" + i, new string('x', i % 200) + i);
    stdout.WriteLine("ok " + i);
    stdout.Flush();
}
