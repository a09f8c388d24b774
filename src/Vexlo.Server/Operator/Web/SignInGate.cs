using System.Security.Cryptography;
using System.Text;

namespace Vexlo.Server.Operator.Web;

/// <summary>
/// Checks the operator key of a sign-in. The key is compared in constant time (both sides hashed first, so even
/// its length does not show), and after so many wrong keys in a minute every sign-in is refused for the rest of
/// that minute, the right key too, so that guessing from another program of this machine gets nowhere.
/// </summary>
public sealed class SignInGate(GameSide game)
{
    public const int FailuresPerMinute = 10;

    readonly byte[] _key = SHA256.HashData(Encoding.UTF8.GetBytes(game.OperatorKey));
    readonly Queue<long> _failures = new();
    readonly Lock _gate = new();
    readonly TimeProvider _wall = TimeProvider.System;

    public enum Outcome
    {
        Accepted,
        Refused,
        TooMany,
    }

    public Outcome Check(string? key)
    {
        long now = _wall.GetUtcNow().ToUnixTimeMilliseconds();
        lock (_gate)
        {
            while (_failures.Count > 0 && now - _failures.Peek() >= 60_000)
                _failures.Dequeue();
            if (_failures.Count >= FailuresPerMinute)
                return Outcome.TooMany;
        }
        var given = SHA256.HashData(Encoding.UTF8.GetBytes(key ?? ""));
        if (!string.IsNullOrEmpty(game.OperatorKey) && CryptographicOperations.FixedTimeEquals(given, _key))
            return Outcome.Accepted;
        lock (_gate)
            _failures.Enqueue(now);
        return Outcome.Refused;
    }
}
