using System.Numerics;
using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>The glass under the pouring cup: once started its wave rises and the water fills in behind it.</summary>
public class WaterScript : Component
{
    public const float WAVE_START_Y = -30;
    public const float WAVE_TOP_Y = 25;
    /// <summary>The water image starts filling once the wave is above this.</summary>
    public const float FILL_FROM_Y = -10;
    public const float FILL_SPEED = 1.3f;
    public const float START_SPEED = 50;

    /// <summary>The water, a vertically filled image.</summary>
    public Image? mWater;
    /// <summary>The surface; its y is the height of the liquid's top.</summary>
    public Node? mWave;
    public bool start;
    public float speed = START_SPEED;

    public void Reset()
    {
        start = false;
        if (mWater != null) mWater.FillAmount = 0;
        speed = START_SPEED;
        SetWaveY(WAVE_START_Y);
    }

    /// <summary>Tints the water and its wave.</summary>
    public void SetColor(Color color)
    {
        if (mWater != null) mWater.Color = color;
        if (mWave == null) return;
        foreach (var img in mWave.GetComponentsInChildren<Image>(includeInactive: true)) img.Color = color;
    }

    protected override void Update()
    {
        if (!start || mWave == null) return;
        float dt = Game.Time.DeltaTime;
        float y = MathF.Min(WAVE_TOP_Y, mWave.LocalPosition.Y + speed * dt);
        SetWaveY(y);
        if (y > FILL_FROM_Y && mWater != null)
            mWater.FillAmount = MathF.Min(1, mWater.FillAmount + FILL_SPEED * dt);
    }

    void SetWaveY(float y)
    {
        if (mWave != null) mWave.LocalPosition = new Vector2(mWave.LocalPosition.X, y);
    }
}
