using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Shared-instance base of the long-lived managers, one per game. Instance: the game's live instance; else an
/// active one in the loaded scenes; else a new object named after the type, kept across scene switches. An
/// instance whose scene was unloaded counts as absent.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    sealed class Slot
    {
        public T? Instance;
        public bool IsLive => Instance != null && Instance.Node is { IsAlive: true } && !Instance.IsDestroyed;
    }

    static Slot SlotOf(Game game) => game.State(_ => new Slot());

    public static T Instance
    {
        get
        {
            var game = Game.Current;
            var slot = SlotOf(game);
            if (slot.IsLive) return slot.Instance!;
            slot.Instance = game.FindObjectOfType<T>();
            if (slot.Instance != null) return slot.Instance;
            var node = new Node(typeof(T).Name);
            game.DontDestroyOnLoad(node);
            slot.Instance = node.AddComponent<T>();
            return slot.Instance;
        }
    }

    /// <summary>Whether the current game has a live instance, without creating one.</summary>
    public static bool HasInstance => Game.CurrentOrNull is { } game && SlotOf(game).IsLive;
}
