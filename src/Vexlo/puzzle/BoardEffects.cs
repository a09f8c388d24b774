namespace Vexlo;

/// <summary>Where the board asks for sounds and vibration. The sound manager of the game scene plugs in here;
/// without one the board is silent.</summary>
public static class BoardEffects
{
    /// <summary>Plays an effect by its sound-type value.</summary>
    public static Action<int>? PlayEffect;
    /// <summary>Starts the pour sound of a tube for a number of layers.</summary>
    public static Action<int, int>? WaterMoveSound;
    public static Action<int>? WaterMoveSoundStop;
    /// <summary>Vibrates when the vibration setting allows it.</summary>
    public static Action<int>? Vibrate;

    public const int color_success = 3, undo_use = 4, slot_use = 5, clear = 9;
}
