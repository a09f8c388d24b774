using System.Runtime.InteropServices;

namespace Vexlo.Server.Hosting;

/// <summary>
/// The process's open-file limit, and the connection cap that fits under it. Every connection is a handle; a server
/// that runs out of them fails wherever a handle is wanted next (a store file, a log, a thread), so connections are
/// capped below the limit with room left for everything else.
/// </summary>
public static class OpenFiles
{
    /// <summary>What the runtime (about 200 at start, one for each loaded assembly), the store (SQLite's files or the
    /// PostgreSQL pool), Redis and the logs may hold beside the connections: this many, or a tenth of the limit when
    /// that is more.</summary>
    public const int Reserve = 512;

    /// <summary>The limit and what was made of it at start.</summary>
    /// <param name="Limit">open files the process may hold, or null where that is not known (Windows)</param>
    /// <param name="RaisedFrom">the soft limit before it was raised to the hard one, or null when it was not raised</param>
    /// <param name="Connections">the connection cap in force</param>
    public sealed record Budget(long? Limit, long? RaisedFrom, int Connections);

    /// <summary>Raises the soft open-file limit to the hard one where allowed, and caps <paramref name="configured"/>
    /// connections below what is then left.</summary>
    public static Budget Prepare(int configured)
    {
        var (limit, raisedFrom) = RaiseToHard();
        return new Budget(limit, raisedFrom, limit is { } l ? CapFor(configured, l) : configured);
    }

    /// <summary>The connections that fit under <paramref name="limit"/> open files with the reserve kept.</summary>
    public static int CapFor(int configured, long limit)
    {
        long room = limit - Math.Max(Reserve, limit / 10);
        // A limit below the reserve still serves a few rather than none.
        if (room < 16)
            room = Math.Max(1, limit / 4);
        return (int)Math.Min(configured, room);
    }

    static (long? Limit, long? RaisedFrom) RaiseToHard()
    {
        int resource;
        if (OperatingSystem.IsLinux())
            resource = 7;
        else if (OperatingSystem.IsMacOS() || OperatingSystem.IsFreeBSD())
            resource = 8;
        else
            return (null, null);
        try
        {
            if (Native.getrlimit(resource, out var now) != 0)
                return (null, null);
            if (now.Current >= now.Maximum)
                return (Clamp(now.Current), null);
            var wanted = now with { Current = now.Maximum };
            if (Native.setrlimit(resource, ref wanted) == 0)
                return (Clamp(now.Maximum), Clamp(now.Current));
            // macOS refuses a soft limit above its per-process ceiling (OPEN_MAX) when the hard one is unlimited.
            wanted = now with { Current = Math.Min(now.Maximum, 10240) };
            if (wanted.Current > now.Current && Native.setrlimit(resource, ref wanted) == 0)
                return (Clamp(wanted.Current), Clamp(now.Current));
            return (Clamp(now.Current), null);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (null, null);
        }
    }

    static long Clamp(ulong value) => value > long.MaxValue ? long.MaxValue : (long)value;

    [StructLayout(LayoutKind.Sequential)]
    struct RLimit
    {
        public ulong Current;
        public ulong Maximum;
    }

    static class Native
    {
#pragma warning disable SYSLIB1054 // a plain import needs no unsafe code in the project
        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int getrlimit(int resource, out RLimit limit);

        [DllImport("libc", SetLastError = true)]
        [DefaultDllImportSearchPaths(DllImportSearchPath.SafeDirectories)]
        public static extern int setrlimit(int resource, ref RLimit limit);
#pragma warning restore SYSLIB1054
    }
}
