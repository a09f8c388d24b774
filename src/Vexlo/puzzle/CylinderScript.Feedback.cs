using System.Collections;
using Vexlo.Engine;
using static Vexlo.GamePlayManager;

namespace Vexlo;

/// <summary>Feedback that only shows: the short shake of a lifted tube whose pour was refused.</summary>
public partial class CylinderScript
{
    /// <summary>How long the refused tube shakes, and by how many degrees at first.</summary>
    public const float RefusedShakeSeconds = 0.36f, RefusedShakeDegrees = 7f;

    bool _shaking;

    /// <summary>A damped side-to-side tilt about the tube's pivot while it goes back down; it gives way at once
    /// to a pour, which drives the tilt itself.</summary>
    public void RefusedShake()
    {
        if (_shaking) return;
        StartCoroutine(Shake());
    }

    IEnumerator Shake()
    {
        _shaking = true;
        float t = 0;
        while (t < RefusedShakeSeconds)
        {
            if (mStatus is not (status.Non or status.Select)) break;
            float fade = 1 - t / RefusedShakeSeconds;
            Node.Rotation = RefusedShakeDegrees * fade * MathF.Sin(t / RefusedShakeSeconds * 3 * MathF.Tau);
            yield return null;
            t += Game.Time.DeltaTime;
        }
        if (mStatus is status.Non or status.Select) Node.Rotation = 0;
        _shaking = false;
    }
}
