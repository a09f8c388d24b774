using Vexlo.Engine;

namespace Vexlo;

/// <summary>Where the board asks for sounds and vibration, one set per game. The game scene plugs its sound
/// manager in here; without one the board is silent.</summary>
public sealed class BoardEffects
{
    /// <summary>The hooks of the current game.</summary>
    public static BoardEffects Current => Game.Current.State(_ => new BoardEffects());

    /// <summary>Plays an effect sound.</summary>
    public Action<SoundManager.soundType>? PlayEffect { get; set; }
    /// <summary>Starts the pour sound of a tube for a number of layers.</summary>
    public Action<int, int>? WaterMoveSound { get; set; }
    public Action<int>? WaterMoveSoundStop { get; set; }
    /// <summary>Vibrates when the vibration setting allows it.</summary>
    public Action<int>? Vibrate { get; set; }
}
