using Vexlo.Engine;
using Vexlo.Engine.UI;

namespace Vexlo;

/// <summary>Scrolls the three wave images of a rising liquid surface to the left, wrapping them around.</summary>
public class WaterWave : Component
{
    public Node? mWave1, mWave2, mWave3;
    public float wavePosX_1, wavePosX_2, wavePosX_3;
    public float speed = 120;

    protected override void Start()
    {
        wavePosX_1 = mWave1?.LocalPosition.X ?? 0;
        wavePosX_2 = mWave2?.LocalPosition.X ?? 0;
        wavePosX_3 = mWave3?.LocalPosition.X ?? 0;
    }

    protected override void Update()
    {
        float dx = speed * Game.Time.DeltaTime;
        Move(mWave1, ref wavePosX_1, 0, dx);
        Move(mWave2, ref wavePosX_2, 1, dx);
        Move(mWave3, ref wavePosX_3, 1, dx);
    }

    static void Move(Node? wave, ref float x, float y, float dx)
    {
        if (wave == null) return;
        x -= dx;
        if (x < -500) x = 420;
        wave.LocalPosition = new System.Numerics.Vector2(x, y);
    }
}

/// <summary>Drifts a background pattern right and up, jumping back once it has moved a full tile (the tiles
/// repeat, so the jump is invisible).</summary>
public class BackgroundAni : Component
{
    public TiledPattern? mPattern;
    public float speed = 3;
    float _moved;

    protected override void Update()
    {
        if (mPattern == null || mPattern.Tile.X <= 0) return;
        _moved += speed * Game.Time.DeltaTime;
        if (_moved >= mPattern.Tile.X) _moved -= mPattern.Tile.X;
        mPattern.Offset = new System.Numerics.Vector2(_moved, _moved);
    }
}
