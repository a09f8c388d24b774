/*
 * Emits, moves and draws short-lived sprites from a node. Play starts timed emission and Burst
 * adds particles at once; both end in Spawn, which picks random values within the configured
 * ranges. Update emits, ages and moves the particles in the shared _live list, and Draw reads that
 * list to place and colour each one. Particles already alive keep moving after emission ends.
 */
using System.Numerics;

namespace Vexlo.Engine.UI;

/// <summary>A simple emitter: sprites thrown from the node's pivot with random speed and direction, pulled by
/// gravity, scaled and faded over their life. Particles live in the emitter's local space.</summary>
public sealed class ParticleEmitter : Graphic
{
    struct Particle
    {
        public Vector2 Pos, Vel;
        public float Age, Life, Spin, Angle, Size;
    }

    readonly List<Particle> _live = new();
    /// <summary>
    /// Fraction of a particle left over between frames. At Rate 50 and 0.016 s a frame adds 0.8:
    /// the first emits none, the second reaches 1.6, emits one and keeps 0.6.
    /// </summary>
    float _emitCarry;
    float _playTime;

    public ParticleEmitter() => RaycastTarget = false;

    public Sprite? Sprite { get; set; }
    public float Rate { get; set; }                 // particles per second while playing
    public float Duration { get; set; } = 1;        // seconds of emission; 0 = until stopped
    public Vector2 Lifetime { get; set; } = new(0.6f, 1.0f);
    public Vector2 Speed { get; set; } = new(300, 600);
    public float Direction { get; set; } = 90;      // degrees, 90 = up
    public float Spread { get; set; } = 360;
    public Vector2 Gravity { get; set; } = new(0, -900);
    public Vector2 StartSize { get; set; } = new(24, 40);
    public float EndScale { get; set; } = 0.4f;
    public Color EndColor { get; set; } = Color.White with { A = 0 };
    public bool IsEmitting { get; private set; }
    public int LiveCount => _live.Count;

    /// <summary>
    /// Calling this while already emitting restarts the Duration clock; live particles stay.
    /// </summary>
    public void Play()
    {
        IsEmitting = true;
        _playTime = 0;
    }

    /// <summary>
    /// Without clear, live particles finish their lives.
    /// </summary>
    public void Stop(bool clear = false)
    {
        IsEmitting = false;
        if (clear) _live.Clear();
    }

    public void Burst(int count)
    {
        for (int i = 0; i < count; i++) Spawn();
    }

    void Spawn()
    {
        var rnd = Game.Random;
        // Spread is centred on Direction: 90 with a spread of 60 gives angles from 60 to 120
        // degrees.
        float ang = (Direction + rnd.Range(-Spread / 2, Spread / 2)) * MathF.PI / 180f;
        float spd = rnd.Range(Speed.X, Speed.Y);
        _live.Add(new Particle
        {
            Pos = Vector2.Zero,
            Vel = new Vector2(MathF.Cos(ang), MathF.Sin(ang)) * spd,
            Life = rnd.Range(Lifetime.X, Lifetime.Y),
            Size = rnd.Range(StartSize.X, StartSize.Y),
            Spin = rnd.Range(-180f, 180f),
        });
    }

    protected override void Update()
    {
        float dt = Game.Time.DeltaTime;
        if (IsEmitting)
        {
            _playTime += dt;
            _emitCarry += Rate * dt;
            while (_emitCarry >= 1) { Spawn(); _emitCarry -= 1; }
            if (Duration > 0 && _playTime >= Duration) IsEmitting = false;
        }
        // Runs backwards because RemoveAt shifts the later items down, which would make a forward
        // loop skip one.
        for (int i = _live.Count - 1; i >= 0; i--)
        {
            var p = _live[i];
            p.Age += dt;
            if (p.Age >= p.Life) { _live.RemoveAt(i); continue; }
            p.Vel += Gravity * dt;
            p.Pos += p.Vel * dt;
            p.Angle += p.Spin * dt;
            // Particle is a struct, so p is a copy and the changes are lost unless written back.
            _live[i] = p;
        }
    }

    public override void Draw(RenderContext ctx)
    {
        if (_live.Count == 0) return;
        var m = Node.WorldMatrix;
        var baseColor = DrawColor(ctx);
        var tex = Sprite?.Texture;
        var src = Sprite?.Region ?? default;
        foreach (var p in _live)
        {
            float t = p.Age / p.Life;
            // Half the side length, as the quad is centred on the particle. Size 40 with EndScale
            // 0.4 at t = 0.5 gives 40 * 0.7 / 2 = 14.
            float s = p.Size * (1 + (EndScale - 1) * t) / 2;
            // EndColor takes on the base alpha too, so a faded group also fades particles near
            // their end.
            var c = Color.Lerp(baseColor, EndColor * new Color(1, 1, 1, baseColor.A), t);
            // The order matters: spin around the particle's own centre, move to its position, then
            // apply the node's transform.
            var rot = Matrix3x2.CreateRotation(p.Angle * MathF.PI / 180f) * Matrix3x2.CreateTranslation(p.Pos) * m;
            Quad(ctx, tex, src, rot, new RectF(-s, -s, 2 * s, 2 * s), c);
        }
    }
}
