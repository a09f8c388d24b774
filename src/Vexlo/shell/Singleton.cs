using Vexlo.Engine;

namespace Vexlo;

/// <summary>
/// Shared-instance base of the long-lived managers. Instance: the live instance; else an active one in the
/// loaded scenes; else a new object named after the type, kept across scene switches. An instance whose
/// scene was unloaded counts as absent.
/// </summary>
public abstract class Singleton<T> : Component where T : Component, new()
{
    static T? _instance;

    public static T Instance
    {
        get
        {
            if (_instance != null && _instance.Node is { IsAlive: true } && !_instance.IsDestroyed) return _instance;
            _instance = Game.Current.FindObjectOfType<T>();
            if (_instance != null) return _instance;
            var node = new Node(typeof(T).Name);
            Game.Current.DontDestroyOnLoad(node);
            _instance = node.AddComponent<T>();
            return _instance;
        }
    }

    /// <summary>Whether a live instance exists, without creating one.</summary>
    public static bool HasInstance => _instance != null && _instance.Node is { IsAlive: true } && !_instance.IsDestroyed;
}
