using Vexlo.Engine;

namespace Vexlo;

/// <summary>The device vibrator, governed by the vibration setting.</summary>
public static class Vibration
{
    public static void Vibrate(int milliseconds)
    {
        if (!Prefs.GetBool("key_vibration_on_off", true)) return;
        Game.Current.Device.Vibrate(milliseconds);
    }
}
