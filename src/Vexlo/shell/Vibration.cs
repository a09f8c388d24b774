using Vexlo.Engine;

namespace Vexlo;

/// <summary>The device vibrator, governed by the vibration setting.</summary>
public static class Vibration
{
    public static void Vibrate(int milliseconds)
    {
        if (!Stored.Vibration.Get()) return;
        Game.Current.Device.Vibrate(milliseconds);
    }
}
