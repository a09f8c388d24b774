/*
 * Turns a board code into the console's label by comparing it with the configured codes; a code
 * that matches none comes back unchanged.
 */
using Vexlo.Server.Hosting;

namespace Vexlo.Server.Operator.Web;

public static class BoardNames
{
    /// <summary>A board's code in words, for the console.</summary>
    public static string Label(VexloOptions options, string code)
    {
        var lb = options.Leaderboards;
        if (code == lb.AllCode) return "All time";
        if (code == lb.WeekCode) return "Weekly";
        if (code == lb.InfiniteCode) return "Infinite";
        return code;
    }
}
