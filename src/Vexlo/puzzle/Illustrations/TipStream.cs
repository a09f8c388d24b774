using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>
/// The stream of the tipping cup: falls from its lip into the glass below while liquid is leaving it, red
/// while the red liquid is still on top, then yellow, and starts the glass with it. Only watches the cup.
/// </summary>
public sealed class TipStream : Component
{
    /// <summary>Tilt from which the liquid reaches the lip.</summary>
    public const float FROM_ANGLE = -50;
    /// <summary>Tilt past which the red liquid is gone.</summary>
    public const float RED_GONE_ANGLE = -84;
    /// <summary>How far the liquids slide before the cup is empty.</summary>
    public const float DRAINED_X = 96;

    public PourWater? mPour;
    public Node? mLine;
    public WaterScript? mGlass;
    bool _poured;

    protected override void Update()
    {
        if (mPour == null) return;
        bool pouring = mPour.mStart && mPour.rotation <= FROM_ANGLE && mPour.x < DRAINED_X;
        if (_poured && mPour.rotation > FROM_ANGLE)
        {
            // started again
            _poured = false;
            mGlass?.Reset();
        }
        if (mLine != null)
        {
            mLine.SetActive(pouring);
            if (pouring && mLine.GetComponent<Image>() is { } img)
                img.Color = mPour.rotation > RED_GONE_ANGLE ? PourWater.RED : PourWater.YELLOW;
        }
        // the upper liquid's wave would show as a thin skin on the lower one once it has run out
        if (mPour.mWaters.Count > 1 && mPour.mWaters[^1].ChildCount > 0)
            mPour.mWaters[^1].GetChild(0).SetActive(mPour.rotation > RED_GONE_ANGLE);
        if (pouring && !_poured)
        {
            _poured = true;
            if (mGlass != null) mGlass.start = true;
        }
    }
}
