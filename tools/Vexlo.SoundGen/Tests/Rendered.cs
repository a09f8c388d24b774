using System.Collections.Concurrent;
using Vexlo.SoundGen.Clips;

namespace Vexlo.SoundGen.Tests;

/// <summary>Each clip rendered once per test run and shared by the tests that only read it.</summary>
internal static class Rendered
{
    private static readonly ConcurrentDictionary<string, short[]> sCache = new();

    public static Clip Clip(string name) => Catalogue.All.Single(c => c.Name == name);

    public static short[] Samples(string name) => sCache.GetOrAdd(name, n => Clip(n).Samples());

    public static TheoryData<string> AllNames()
    {
        var data = new TheoryData<string>();
        foreach (var clip in Catalogue.All)
        {
            data.Add(clip.Name);
        }
        return data;
    }
}
