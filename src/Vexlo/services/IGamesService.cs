using Vexlo.Engine;

namespace Vexlo;

/// <summary>Outcome of a sign-in of the games service.</summary>
public enum SignInStatus
{
    Success,
    /// <summary>Refused: the profile cannot be read, or the player declined.</summary>
    Canceled,
}

/// <summary>
/// The platform games service the login signs in with: it yields a stable player id for this player. The id is
/// the secret that logs the account in; callers hand it to the login request and nowhere else.
/// </summary>
public interface IGamesService
{
    /// <summary>Silent sign-in: no questions asked. Calls back once, on the main thread, with the player id on success.</summary>
    void SignInSilently(Action<SignInStatus, string?> callback);

    /// <summary>Interactive sign-in: may ask the player first. Calls back once, on the main thread.</summary>
    void SignInInteractively(Action<SignInStatus, string?> callback);
}

/// <summary>The games service of a game: the desktop one over the game's data folder unless one was installed.</summary>
public static class GamesService
{
    sealed class Slot
    {
        public IGamesService? Service;
    }

    public static IGamesService Of(Game game)
    {
        var slot = game.State(_ => new Slot());
        return slot.Service ??= new DesktopGamesService(game.Services.DataDirectory);
    }

    /// <summary>Replaces the games service of this game.</summary>
    public static void Install(Game game, IGamesService service) => game.State(_ => new Slot()).Service = service;
}
