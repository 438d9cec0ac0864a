using System.Numerics;
using Pawtrail.Engine.Animation;
using Pawtrail.Engine.Scene;

namespace Pawtrail.Engine.Rendering;

/// <summary>Where new particles appear, in the emitter's local space.</summary>
public enum ParticleEmitterShape
{
    /// <summary>At the emitter's origin.</summary>
    Point,
    /// <summary>Anywhere inside a circle of <see cref="ParticleSystem.EmitterRadius"/>.</summary>
    Circle,
    /// <summary>Anywhere on a line along local x, <see cref="ParticleSystem.EmitterRadius"/> either side of the origin.</summary>
    Edge,
}

/// <summary>What a particle looks like.</summary>
public enum ParticleShape
{
    Circle,
    /// <summary>A circle's edge only, <see cref="ParticleSystem.LineWidth"/> wide.</summary>
    Ring,
    Square,
    /// <summary>A star of <see cref="ParticleSystem.StarPoints"/> tips.</summary>
    Star,
    /// <summary>The sprite <see cref="ParticleSystem.SpriteName"/>, as wide as the particle's size.</summary>
    Sprite,
}

public enum ParticleSpace
{
    /// <summary>Particles move with the emitter's object.</summary>
    Local,
    /// <summary>Particles stay where they were emitted in the world when the object moves.</summary>
    World,
}

/// <summary>One live particle. Positions and velocities are in the system's simulation space.</summary>
public struct Particle
{
    public Vector2 Position;
    public Vector2 Velocity;
    public float Age;
    public float Lifetime;
    public float Size;
    public float Rotation;
    public float AngularVelocity;

    /// <summary>Age over lifetime, 0 when born, 1 when it dies.</summary>
    public readonly float NormalizedAge => Lifetime > 0 ? Age / Lifetime : 1;
}

/// <summary>
/// Emits, moves and draws simple particles: a burst when it starts (and at the start of every loop), a
/// steady rate while it emits, each particle with a random lifetime, speed, direction, size and spin,
/// falling with gravity, slowing with drag, and changing size and colour over its life. Runs on the
/// scaled frame time and the world's random numbers, so a seeded world replays it exactly. Particles live
/// in a pool of <see cref="MaxParticles"/>; once it is made, a frame allocates nothing. Drawn in the
/// renderer's sorting slot, tinted by <see cref="Renderer.Color"/>.
/// </summary>
public sealed class ParticleSystem : Renderer, ISpriteUser
{
    /// <summary>Downward acceleration at a gravity modifier of 1, in units per second squared.</summary>
    public const float Gravity = 9.81f;

    private Particle[] _particles = [];
    private int _count;
    private bool _playing;
    private bool _emitting;
    private float _cycleTime;
    private float _emitDebt;
    private SpriteLibrary? _library;

    // ---- playing ----

    [SerializeField] public bool PlayOnAwake { get; set; } = true;

    /// <summary>Starts again after <see cref="Duration"/>; otherwise emission ends then.</summary>
    [SerializeField] public bool Looping { get; set; } = true;

    /// <summary>Seconds of one emission cycle.</summary>
    [SerializeField] public float Duration { get; set; } = 5f;

    /// <summary>Particles per second while emitting.</summary>
    [SerializeField] public float EmissionRate { get; set; } = 10f;

    /// <summary>Particles emitted at once when the system starts, and at the start of every loop.</summary>
    [SerializeField] public int BurstCount { get; set; }

    /// <summary>No more particles than this live at once; emission beyond it is dropped.</summary>
    [SerializeField] public int MaxParticles { get; set; } = 100;

    // ---- birth ----

    [SerializeField] public float LifetimeMin { get; set; } = 1f;
    [SerializeField] public float LifetimeMax { get; set; } = 1f;
    [SerializeField] public float SpeedMin { get; set; } = 1f;
    [SerializeField] public float SpeedMax { get; set; } = 1f;

    /// <summary>Degrees counter-clockwise from local +x; 90 is up.</summary>
    [SerializeField] public float Direction { get; set; } = 90f;

    /// <summary>Width in degrees of the cone round <see cref="Direction"/> that particles leave in; 360 is every way.</summary>
    [SerializeField] public float Spread { get; set; }

    [SerializeField] public ParticleEmitterShape EmitterShape { get; set; } = ParticleEmitterShape.Point;

    /// <summary>Radius of a circle emitter, half the length of an edge one.</summary>
    [SerializeField] public float EmitterRadius { get; set; } = 0.5f;

    /// <summary>Diameter (sprite width) at birth, picked between the two.</summary>
    [SerializeField] public float SizeMin { get; set; } = 0.2f;
    [SerializeField] public float SizeMax { get; set; } = 0.2f;

    /// <summary>Degrees at birth, picked between the two.</summary>
    [SerializeField] public float RotationMin { get; set; }
    [SerializeField] public float RotationMax { get; set; }

    /// <summary>Degrees per second, picked between the two.</summary>
    [SerializeField] public float RotationSpeedMin { get; set; }
    [SerializeField] public float RotationSpeedMax { get; set; }

    // ---- life ----

    /// <summary>How strongly gravity pulls: 1 is <see cref="Gravity"/>, negative floats up.</summary>
    [SerializeField] public float GravityModifier { get; set; }

    /// <summary>Share of the speed lost per second (0 keeps it).</summary>
    [SerializeField] public float Drag { get; set; }

    /// <summary>Size at death over size at birth, changing evenly; ignored when <see cref="SizeOverLifetime"/> is set.</summary>
    [SerializeField] public float EndSizeScale { get; set; } = 1f;

    /// <summary>Size factor by normalized age (0..1), when set.</summary>
    [SerializeField] public Curve? SizeOverLifetime { get; set; }

    [SerializeField] public Color StartColor { get; set; } = Color.White;

    /// <summary>Colour at death; the colour runs evenly from <see cref="StartColor"/>.</summary>
    [SerializeField] public Color EndColor { get; set; } = Color.White;

    [SerializeField] public ParticleSpace SimulationSpace { get; set; } = ParticleSpace.Local;

    // ---- looks ----

    [SerializeField] public ParticleShape Shape { get; set; } = ParticleShape.Circle;

    /// <summary>The sprite of <see cref="ParticleShape.Sprite"/> particles.</summary>
    [SerializeField, SpriteName] public string SpriteName { get; set; } = "";

    /// <summary>Width of a ring particle's line, in units.</summary>
    [SerializeField] public float LineWidth { get; set; } = 0.05f;

    [SerializeField] public int StarPoints { get; set; } = 5;

    /// <summary>A star's inner radius over its outer one.</summary>
    [SerializeField] public float StarInnerRatio { get; set; } = 0.45f;

    // ---- state ----

    /// <summary>Started and not stopped; a system that does not loop stops by itself once its last particle is gone.</summary>
    public bool IsPlaying => _playing;

    public bool IsEmitting => _emitting;

    /// <summary>Emitting, or with particles still alive.</summary>
    public bool IsAlive => _emitting || _count > 0;

    public int ParticleCount => _count;

    /// <summary>The live particles, oldest first.</summary>
    public ReadOnlySpan<Particle> Particles => _particles.AsSpan(0, _count);

    // ---- lifecycle ----

    protected internal override void OnEnabled()
    {
        if (PlayOnAwake) Play();
    }

    protected internal override void OnDisabled()
    {
        _playing = false;
        _emitting = false;
        _count = 0;
    }

    protected internal override void OnUpdate() => Simulate(Time.DeltaTime);

    // ---- operations ----

    /// <summary>Starts emitting from the beginning of a cycle (with its burst); nothing when already emitting.</summary>
    public void Play()
    {
        if (_emitting) return;
        _playing = true;
        _emitting = true;
        _cycleTime = 0;
        _emitDebt = 0;
        Emit(BurstCount);
    }

    /// <summary>Stops emitting; the live particles live out their lives.</summary>
    public void Stop()
    {
        _playing = false;
        _emitting = false;
    }

    /// <summary>Removes every live particle at once.</summary>
    public void Clear() => _count = 0;

    /// <summary>Emits particles now, playing or not (up to the cap).</summary>
    public void Emit(int count)
    {
        if (count <= 0) return;
        EnsurePool();
        var room = Math.Min(count, _particles.Length - _count);
        if (room <= 0) return;
        Matrix4x4 world = default;
        var inWorld = SimulationSpace == ParticleSpace.World;
        if (inWorld) world = Transform.LocalToWorldMatrix;
        var rng = World.Random;
        for (var i = 0; i < room; i++)
        {
            ref var p = ref _particles[_count++];
            var at = EmitterShape switch
            {
                ParticleEmitterShape.Circle => rng.InsideUnitCircle() * EmitterRadius,
                ParticleEmitterShape.Edge => new Vector2(rng.Range(-EmitterRadius, EmitterRadius), 0),
                _ => Vector2.Zero,
            };
            var angle = (Direction + rng.Range(-0.5f, 0.5f) * Spread) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(angle);
            var dir = new Vector2(cos, sin);
            var speed = rng.Range(SpeedMin, SpeedMax);
            if (inWorld)
            {
                var w = Vector3.Transform(new Vector3(at, 0), world);
                at = new Vector2(w.X, w.Y);
                var d = Vector3.TransformNormal(new Vector3(dir, 0), world);
                var len = MathF.Sqrt(d.X * d.X + d.Y * d.Y);
                dir = len > 0 ? new Vector2(d.X, d.Y) / len : dir;
            }
            p.Position = at;
            p.Velocity = dir * speed;
            p.Age = 0;
            p.Lifetime = MathF.Max(1e-3f, rng.Range(LifetimeMin, LifetimeMax));
            p.Size = MathF.Max(0, rng.Range(SizeMin, SizeMax));
            p.Rotation = rng.Range(RotationMin, RotationMax);
            p.AngularVelocity = rng.Range(RotationSpeedMin, RotationSpeedMax);
        }
    }

    /// <summary>Advances the system by <paramref name="dt"/> seconds: ages and moves the particles, then emits.</summary>
    public void Simulate(float dt)
    {
        if (!(dt > 0)) return;
        Age(dt);
        if (_emitting)
        {
            var rate = MathF.Max(0, EmissionRate);
            var duration = MathF.Max(1e-3f, Duration);
            _cycleTime += dt;
            // A hair of tolerance so that fifty frames of 0.02 s end a one-second cycle.
            if (_cycleTime < duration - 1e-5f)
            {
                EmitOver(rate * dt);
            }
            else
            {
                // The part of the frame before the cycle ended still emits at the rate.
                EmitOver(rate * MathF.Max(0, dt - (_cycleTime - duration)));
                if (!Looping)
                {
                    _emitting = false;
                }
                else
                {
                    // The rest belongs to the next cycle (or cycles, after a long frame), each starting with its burst.
                    while (_cycleTime >= duration - 1e-5f)
                    {
                        _cycleTime = MathF.Max(0, _cycleTime - duration);
                        Emit(BurstCount);
                        if (_cycleTime >= duration) EmitOver(rate * duration);
                    }
                    EmitOver(rate * _cycleTime);
                }
            }
        }
        if (!_emitting && _playing && _count == 0) _playing = false;
    }

    private void EmitOver(float particles)
    {
        _emitDebt += particles;
        // A hair of tolerance so that five frames of 0.2 make one particle, not four 0.99999s.
        var n = (int)(_emitDebt + 1e-4f);
        if (n <= 0) return;
        _emitDebt -= n;
        Emit(n);
    }

    private void Age(float dt)
    {
        var gravity = GravityDirection() * (Gravity * GravityModifier * dt);
        var keep = Drag > 0 ? 1f / (1f + Drag * dt) : 1f;
        var write = 0;
        for (var i = 0; i < _count; i++)
        {
            var p = _particles[i];
            p.Age += dt;
            if (p.Age >= p.Lifetime) continue;
            p.Velocity = (p.Velocity + gravity) * keep;
            p.Position += p.Velocity * dt;
            p.Rotation += p.AngularVelocity * dt;
            _particles[write++] = p;
        }
        _count = write;
    }

    /// <summary>World down, in the simulation space.</summary>
    private Vector2 GravityDirection()
    {
        if (GravityModifier == 0 || SimulationSpace == ParticleSpace.World) return new Vector2(0, -1);
        var rotation = WorldPlacement.Of(Transform).Rotation * (MathF.PI / 180f);
        var (sin, cos) = MathF.SinCos(-rotation);
        return new Vector2(sin, -cos);
    }

    private void EnsurePool()
    {
        var max = Math.Max(0, MaxParticles);
        if (_particles.Length == max) return;
        var pool = new Particle[max];
        _count = Math.Min(_count, max);
        _particles.AsSpan(0, _count).CopyTo(pool);
        _particles = pool;
    }

    public void AddSpriteNeeds(SpriteNeeds needs)
    {
        if (Shape != ParticleShape.Sprite || !needs.Library.TryGet(SpriteName, out var sprite)) return;
        // The largest a particle grows: its biggest start size times the most its size curve reaches.
        var grow = MathF.Max(1f, EndSizeScale);
        if (SizeOverLifetime is { } curve)
        {
            grow = 0;
            for (var i = 0; i <= 32; i++) grow = MathF.Max(grow, curve.Evaluate(i / 32f));
        }
        var k = SimulationSpace == ParticleSpace.Local ? SpriteNeeds.ScaleOf(Transform) : 1f;
        needs.Add(sprite, needs.PixelsPerUnit * k * MathF.Max(SizeMin, SizeMax) * grow / sprite.Size.X);
    }

    // ---- drawing ----

    public override void Emit(DrawList list)
    {
        if (_count == 0) return;
        var local = SimulationSpace == ParticleSpace.Local;
        var m = local ? Transform.LocalToWorldMatrix : Matrix4x4.Identity;
        var place = local ? WorldPlacement.Of(m) : new WorldPlacement(Vector2.Zero, 0, Vector2.One, 0);
        var k = local ? place.UniformScale : 1f;
        var spriteId = -1;
        Sprite? sprite = null;
        if (Shape == ParticleShape.Sprite)
        {
            _library ??= World.Services.Get<SpriteLibrary>();
            spriteId = _library.IdOf(SpriteName);
            if (spriteId < 0)
            {
                if (!string.IsNullOrEmpty(SpriteName)) _library.WarnMissing(SpriteName, World.Log, this);
                return;
            }
            sprite = _library[spriteId];
        }
        var curve = SizeOverLifetime;
        for (var i = 0; i < _count; i++)
        {
            ref readonly var p = ref _particles[i];
            var t = p.NormalizedAge;
            var size = p.Size * k * (curve is not null ? curve.Evaluate(t) : 1 + (EndSizeScale - 1) * t);
            if (size <= 0) continue;
            var color = Color.Lerp(StartColor, EndColor, t) * Color;
            if (color.A <= 0) continue;
            var pos = p.Position;
            if (local)
            {
                var w = Vector3.Transform(new Vector3(pos, 0), m);
                pos = new Vector2(w.X, w.Y);
            }
            var rotation = p.Rotation + place.Rotation;
            switch (Shape)
            {
                case ParticleShape.Circle:
                    list.AddCircle(pos, size * 0.5f, color);
                    break;
                case ParticleShape.Ring:
                    list.AddCircle(pos, size * 0.5f, Color.Clear, color, LineWidth * k);
                    break;
                case ParticleShape.Square:
                    list.AddRectangle(pos, new Vector2(size), rotation, color);
                    break;
                case ParticleShape.Star:
                    AddStar(list, pos, size * 0.5f, rotation, color);
                    break;
                case ParticleShape.Sprite:
                    var s = sprite!.Size * (size / sprite.Size.X);
                    list.AddSprite(spriteId, sprite.Name, pos, s, rotation, Rect.Unit, color, SpriteFlip.None, sprite.Pivot);
                    break;
            }
        }
    }

    private void AddStar(DrawList list, Vector2 center, float radius, float rotation, Color color)
    {
        var tips = Math.Max(2, StarPoints);
        var pts = list.AddPolygon(tips * 2, color);
        var inner = radius * StarInnerRatio;
        for (var i = 0; i < pts.Length; i++)
        {
            var a = (90 + rotation + i * 180f / tips) * (MathF.PI / 180f);
            var (sin, cos) = MathF.SinCos(a);
            var r = i % 2 == 0 ? radius : inner;
            pts[i] = center + new Vector2(cos * r, sin * r);
        }
    }
}
