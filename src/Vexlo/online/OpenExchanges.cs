using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// The exchanges with the game server and the time server that one game has in flight, from the request until
/// its answer is back on the game's thread. A host that runs the game's time faster than real time (a test
/// device) goes at real time while one is open, so a wait on the network means to the game what it means to a player.
/// </summary>
public sealed class OpenExchanges
{
    int _count;

    public int Count => Volatile.Read(ref _count);

    public static OpenExchanges Of(Game game) => game.State(_ => new OpenExchanges());

    internal void Begin() => Interlocked.Increment(ref _count);

    internal void End() => Interlocked.Decrement(ref _count);
}
