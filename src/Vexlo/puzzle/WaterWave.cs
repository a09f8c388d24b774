using Vexlo.Engine;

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

/// <summary>Drifts a background pattern right and up, jumping back once it has moved a full tile.</summary>
public class BackgroundAni : Component
{
    public Node? mPattern;
    public float PosX, PosY, FirstX, FirstY, ResetPos;
    public float speed = 3;

    protected override void Start()
    {
        if (mPattern == null) return;
        FirstX = PosX = mPattern.LocalPosition.X;
        FirstY = PosY = mPattern.LocalPosition.Y;
        ResetPos = -FirstX;
    }

    protected override void Update()
    {
        if (mPattern == null) return;
        float d = speed * Game.Time.DeltaTime;
        PosX += d;
        PosY += d;
        if (PosX > ResetPos)
        {
            PosX = FirstX;
            PosY = FirstY;
        }
        mPattern.LocalPosition = new System.Numerics.Vector2(PosX, PosY);
    }
}
