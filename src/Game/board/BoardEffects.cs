using System.Numerics;
using Gemfall.Engine;

namespace com.tovikar;

/// <summary>
/// What the board shows and plays around its moves: bursts of particles, line beams, blast rings with
/// a screen shake, rainbow arcs, the glow of a special gem made, the wobble of a refused swap, score
/// pop-ups, and the match chime's pitch rising with the combo. It only watches: the board tells it
/// what happened and nothing the round decides reads it. Every effect lives in a fixed pool and is
/// drawn through two quad batches, so a busy frame allocates nothing once warmed up. It uses a random
/// source of its own, so that effects never change the game's random sequence (replays rely on it).
/// </summary>
public class BoardEffects : Behaviour
{
    /// <summary>Draws nothing when set (the desktop's --no-effects, to compare drawing costs).</summary>
    public static bool off;

    public Sprite? dot, spark, beam, ring, glow, streak;
    /// <summary>Added light: sparks, beams, rings, arcs, glows.</summary>
    public QuadBatch? lightBatch;
    /// <summary>Covering: the coloured chips of a burst.</summary>
    public QuadBatch? chipBatch;
    public Camera? shakeCamera;
    public ScorePopups? popups;
    /// <summary>The board's sound source: its match chime rises a semitone per combo step.</summary>
    public AudioSource? matchAudio;
    /// <summary>Display colour per <see cref="GemColor"/> value.</summary>
    public Color[] gemColors = [];
    /// <summary>The combo of the step being cleared (read after the step was scored).</summary>
    public Func<int>? combo;
    public int pointsPerGem = 5;
    public bool shake = true;
    public int gridWidth = 7, gridHeight = 7;

    public const int MaxParticles = 640;
    public const float ShakeSeconds = 0.3f;
    const float ShakeUnits = 0.16f;
    const float BeamSeconds = 0.5f, RingSeconds = 0.55f, GlowSeconds = 0.9f, WobbleSeconds = 0.35f;
    const float ArcTravelSeconds = 0.4f, ArcFadeSeconds = 0.3f;

    struct Particle
    {
        public Vector2 position, velocity;
        public float age, life, size, angle, spin;
        public Color color;
        public bool chip;
    }

    struct Beam { public Vector2 origin; public bool horizontal; public float age; public Color color; }
    struct Ring { public Vector2 centre; public float age; public Color color; }
    struct Arc { public Vector2 from, to, bend; public float age, delay; }
    struct Glow { public Transform target; public float age; public Color color; }
    struct Wobble { public Transform? a, b; public float age; }

    readonly Particle[] _particles;
    readonly Beam[] _beams = new Beam[24];
    readonly Ring[] _rings = new Ring[24];
    readonly Arc[] _arcs = new Arc[64];
    readonly Glow[] _glows = new Glow[8];
    readonly Wobble[] _wobbles = new Wobble[4];
    int _particleCount, _beamCount, _ringCount, _arcCount, _glowCount, _wobbleCount;
    float _shakeLeft;
    readonly Random _random = new(20260);
    readonly int[] _colorCount = new int[(int)GemColor.None + 1];
    readonly Vector2[] _colorSum = new Vector2[(int)GemColor.None + 1];

    // Lent rather than made: the server's check builds a board for every replay it plays.
    public BoardEffects() => _particles = ArrayShelf<Particle>.Lend(this, MaxParticles);

    public int liveEffects => _particleCount + _beamCount + _ringCount + _arcCount + _glowCount + _wobbleCount;
    public int particleCount => _particleCount;
    public int beamCount => _beamCount;
    public int ringCount => _ringCount;
    public int arcCount => _arcCount;
    public int glowCount => _glowCount;
    public int wobbleCount => _wobbleCount;
    public bool shaking => _shakeLeft > 0;

    /// <summary>A resolution step has been scored and is about to clear <paramref name="matches"/>.</summary>
    public void StepCleared(List<Gem> matches)
    {
        int c = Math.Max(1, combo?.Invoke() ?? 1);
        if (matchAudio is not null) matchAudio.pitch = MathF.Pow(2f, Math.Min(c - 1, 12) / 12f);

        Array.Clear(_colorCount);
        Array.Clear(_colorSum);
        bool line = false, blast = false, rainbow = false;
        for (int i = 0; i < matches.Count; i++)
        {
            var g = matches[i];
            if (g is null) continue;
            var p = Where(g);
            int ci = (int)g.color;
            _colorCount[ci]++;
            _colorSum[ci] += p;
            Burst(p, ColorOf(g.color), 5);
            switch (g.type)
            {
                case GemType.HorizontalGem: AddBeam(p, true, ColorOf(g.color)); line = true; break;
                case GemType.VerticalGem: AddBeam(p, false, ColorOf(g.color)); line = true; break;
                case GemType.PopGem: AddRing(p, ColorOf(g.color)); Shake(); blast = true; break;
                case GemType.RainbowGem: rainbow = true; break;
            }
        }
        if (rainbow) ArcsFromRainbows(matches);
        if (line) GameSound.Play(SoundCue.LineFire);
        if (blast) GameSound.Play(SoundCue.BlastFire);
        if (rainbow) GameSound.Play(SoundCue.RainbowFire);

        if (popups is null) return;
        for (int ci = 0; ci < _colorCount.Length; ci++)
        {
            int n = _colorCount[ci];
            if (n == 0) continue;
            popups.Show(_colorSum[ci] / n, c * pointsPerGem * n, ColorOf((GemColor)ci));
        }
    }

    /// <summary>A special gem has just been made in its cell.</summary>
    public void SpecialMade(Gem made)
    {
        GameSound.Play(SoundCue.SpecialMade);
        var color = ColorOf(made.color);
        if (_glowCount < _glows.Length) _glows[_glowCount++] = new Glow { target = made.transform, color = color };
        AddRing(Where(made), color);
        Burst(Where(made), color, 10, sparksOnly: true);
    }

    /// <summary>The player's swap has started.</summary>
    public void Swapped() => GameSound.Play(SoundCue.Swap);

    /// <summary>A swap made no run and goes back: both gems wobble as they return.</summary>
    public void SwapRefused(Gem a, Gem b)
    {
        GameSound.Play(SoundCue.SwapRefused);
        if (_wobbleCount < _wobbles.Length) _wobbles[_wobbleCount++] = new Wobble { a = a.transform, b = b.transform };
    }

    static bool Alive(Transform? t) => EngineObject.Alive(t) && EngineObject.Alive(t!.gameObject);

    static Vector2 Where(Gem g)
    {
        var p = g.transform.position;
        return new Vector2(p.X, p.Y);
    }

    Color ColorOf(GemColor c) => (int)c < gemColors.Length ? gemColors[(int)c] : Color.white;

    float Range(float min, float max) => min + (float)_random.NextDouble() * (max - min);

    void Burst(Vector2 at, Color color, int count, bool sparksOnly = false)
    {
        for (int i = 0; i < count && _particleCount < _particles.Length; i++)
        {
            float a = Range(0, MathF.Tau), speed = Range(1.6f, 4.2f);
            bool chip = !sparksOnly && i % 3 != 0;
            _particles[_particleCount++] = new Particle
            {
                position = at,
                velocity = new Vector2(MathF.Cos(a), MathF.Sin(a)) * speed + new Vector2(0, 1.2f),
                life = Range(0.45f, 0.8f),
                size = chip ? Range(0.16f, 0.28f) : Range(0.26f, 0.42f),
                angle = Range(0, 360),
                spin = Range(-360, 360),
                color = chip ? color : Color.Lerp(color, Color.white, 0.6f),
                chip = chip,
            };
        }
    }

    void AddBeam(Vector2 origin, bool horizontal, Color color)
    {
        if (_beamCount < _beams.Length) _beams[_beamCount++] = new Beam { origin = origin, horizontal = horizontal, color = color };
    }

    void AddRing(Vector2 centre, Color color)
    {
        if (_ringCount < _rings.Length) _rings[_ringCount++] = new Ring { centre = centre, color = color };
    }

    void Shake()
    {
        if (shake) _shakeLeft = ShakeSeconds;
    }

    /// <summary>Each rainbow cleared the colour most of the step's ordinary gems have: an arc to each of them.</summary>
    void ArcsFromRainbows(List<Gem> matches)
    {
        int best = -1;
        for (int ci = 0; ci < (int)GemColor.None; ci++)
            if (_colorCount[ci] > 0 && (best < 0 || _colorCount[ci] > _colorCount[best])) best = ci;
        for (int r = 0; r < matches.Count; r++)
        {
            var rainbow = matches[r];
            if (rainbow is null || rainbow.type != GemType.RainbowGem) continue;
            var from = Where(rainbow);
            int k = 0;
            for (int i = 0; i < matches.Count && _arcCount < _arcs.Length; i++)
            {
                var g = matches[i];
                if (g is null || g == rainbow || (int)g.color != best && g.type != GemType.RainbowGem) continue;
                var to = Where(g);
                var d = to - from;
                var bend = new Vector2(-d.Y, d.X) * (k % 2 == 0 ? 0.3f : -0.3f);
                _arcs[_arcCount++] = new Arc { from = from, to = to, bend = bend, delay = k * 0.025f };
                k++;
            }
        }
    }

    protected override void Update()
    {
        bool shown = Time.timeScale > 0 && !off;
        if (lightBatch is not null) lightBatch.enabled = shown;
        if (chipBatch is not null) chipBatch.enabled = shown;
        if (Time.timeScale <= 0) return; // paused: everything waits, hidden
        float dt = Time.deltaTime;
        lightBatch?.Clear();
        chipBatch?.Clear();
        StepParticles(dt);
        StepBeams(dt);
        StepRings(dt);
        StepArcs(dt);
        StepGlows(dt);
        StepWobbles(dt);
        StepShake(dt);
    }

    void Light(Sprite? sprite, Vector2 at, Vector2 size, float angle, Color color)
    {
        // faint light costs as much to fill as bright light: leave it out
        if (sprite is not null && color.a >= 0.03f) lightBatch?.Add(new Quad { sprite = sprite, position = at, size = size, angle = angle, color = color });
    }

    void StepParticles(float dt)
    {
        for (int i = 0; i < _particleCount;)
        {
            ref var p = ref _particles[i];
            p.age += dt;
            if (p.age >= p.life) { _particles[i] = _particles[--_particleCount]; continue; }
            p.velocity.Y -= 7f * dt;
            p.velocity *= 1f - 1.5f * dt;
            p.position += p.velocity * dt;
            p.angle += p.spin * dt;
            float t = p.age / p.life, fade = 1f - t * t;
            float s = p.size * (p.chip ? 1f - 0.5f * t : 1f + 0.5f * t);
            var quad = new Quad { sprite = (p.chip ? dot : spark)!, position = p.position, size = new Vector2(s), angle = p.angle, color = p.color.WithAlpha(fade) };
            if (quad.sprite is not null) (p.chip ? chipBatch : lightBatch)?.Add(quad);
            i++;
        }
    }

    void StepBeams(float dt)
    {
        for (int i = 0; i < _beamCount;)
        {
            ref var b = ref _beams[i];
            b.age += dt;
            if (b.age >= BeamSeconds) { _beams[i] = _beams[--_beamCount]; continue; }
            float sweep = Math.Clamp(b.age / 0.16f, 0f, 1f);
            float fade = 1f - Math.Clamp((b.age - 0.16f) / (BeamSeconds - 0.16f), 0f, 1f);
            float thick = 0.8f * (0.6f + 0.4f * fade);
            // from the gem out to both ends of its row or column
            float lo = b.horizontal ? b.origin.X : b.origin.Y, span = b.horizontal ? gridWidth : gridHeight;
            float minEnd = -0.5f, maxEnd = span - 0.5f;
            float a = lo + (minEnd - lo) * sweep, z = lo + (maxEnd - lo) * sweep;
            float mid = (a + z) / 2, length = z - a + 0.8f;
            var at = b.horizontal ? new Vector2(mid, b.origin.Y) : new Vector2(b.origin.X, mid);
            float angle = b.horizontal ? 0 : 90;
            Light(beam, at, new Vector2(length, thick), angle, b.color.WithAlpha(fade));
            Light(beam, at, new Vector2(length, thick * 0.35f), angle, Color.white.WithAlpha(0.7f * fade));
            Light(glow, b.origin, new Vector2(1.2f * fade + 0.3f), 0, Color.white.WithAlpha(fade));
            i++;
        }
    }

    void StepRings(float dt)
    {
        for (int i = 0; i < _ringCount;)
        {
            ref var r = ref _rings[i];
            r.age += dt;
            if (r.age >= RingSeconds) { _rings[i] = _rings[--_ringCount]; continue; }
            float t = r.age / RingSeconds, grow = 1f - (1f - t) * (1f - t) * (1f - t);
            float fade = 1f - t;
            Light(ring, r.centre, new Vector2(0.6f + 3.8f * grow), 0, r.color.WithAlpha(fade));
            Light(ring, r.centre, new Vector2(0.4f + 2.6f * grow), 0, Color.white.WithAlpha(fade * 0.45f));
            Light(glow, r.centre, new Vector2(1.6f * (1f - t * 0.5f)), 0, r.color.WithAlpha(fade * fade));
            i++;
        }
    }

    void StepArcs(float dt)
    {
        // The trail is drawn as a few straight pieces along the bent path, each overlapping the next by
        // its faded end: the same streak as a chain of overlapping glows, for well under half the filling
        // (these are the heaviest light of a rainbow's frame).
        const float Trail = 0.648f; // of the path, behind the head
        const float DimsOut = 0.72f; // the trail's brightness falls to nothing this far behind the head, a little past its end
        const int Pieces = 3;
        for (int i = 0; i < _arcCount;)
        {
            ref var a = ref _arcs[i];
            a.age += dt;
            float t = a.age - a.delay;
            if (t >= ArcTravelSeconds + ArcFadeSeconds) { _arcs[i] = _arcs[--_arcCount]; continue; }
            i++;
            if (t <= 0) continue;
            float head = Math.Clamp(t / ArcTravelSeconds, 0f, 1f);
            float fade = 1f - Math.Clamp((t - ArcTravelSeconds) / ArcFadeSeconds, 0f, 1f);
            var bendAt = (a.from + a.to) / 2 + a.bend;
            for (int k = 0; k < Pieces; k++)
            {
                float s0 = head - k * (Trail / Pieces), s1 = MathF.Max(0f, s0 - Trail / Pieces);
                if (s0 <= 0) break;
                var p0 = OnArc(a.from, bendAt, a.to, s0);
                var p1 = OnArc(a.from, bendAt, a.to, s1);
                var along = p0 - p1;
                float length = along.Length();
                if (length < 1e-4f) continue;
                float mid = (s0 + s1) / 2, tail = 1f - (head - mid) / DimsOut;
                float thick = 0.3f + 0.35f * tail;
                float angle = MathF.Atan2(along.Y, along.X) * (180f / MathF.PI);
                // each end reaches a fourteenth of the piece past its point: the faded ends of two pieces of equal length then overlap exactly
                var size = new Vector2(length * (8f / 7f), thick);
                Light(streak, (p0 + p1) / 2, size, angle, Hue(mid + a.delay * 4f).WithAlpha(MathF.Min(1f, 1.6f * fade * tail)));
            }
            var tip = OnArc(a.from, bendAt, a.to, head);
            Light(dot, tip, new Vector2(0.3f), 0, Color.white.WithAlpha(fade));
            if (head >= 1f) Light(glow, a.to, new Vector2(1.1f), 0, Color.white.WithAlpha(fade));
        }
    }

    /// <summary>A point of the bent path: the control point sits off the straight line by the bend.</summary>
    static Vector2 OnArc(Vector2 from, Vector2 bendAt, Vector2 to, float s)
    {
        float u = 1f - s;
        return u * u * from + 2 * u * s * bendAt + s * s * to;
    }

    static Color Hue(float h)
    {
        h = (h - MathF.Floor(h)) * 6f;
        float x = 1f - MathF.Abs(h % 2f - 1f);
        return (int)h switch
        {
            0 => new Color(1, x, 0.3f),
            1 => new Color(x, 1, 0.3f),
            2 => new Color(0.3f, 1, x),
            3 => new Color(0.3f, x, 1),
            4 => new Color(x, 0.3f, 1),
            _ => new Color(1, 0.3f, x),
        };
    }

    void StepGlows(float dt)
    {
        for (int i = 0; i < _glowCount;)
        {
            ref var g = ref _glows[i];
            g.age += dt;
            if (g.age >= GlowSeconds || !Alive(g.target)) { _glows[i] = _glows[--_glowCount]; continue; }
            var p = g.target.position;
            float fade = 1f - g.age / GlowSeconds;
            float pulse = 1.3f + 0.2f * MathF.Sin(g.age * 14f);
            Light(glow, new Vector2(p.X, p.Y), new Vector2(pulse), 0, g.color.WithAlpha(fade));
            Light(spark, new Vector2(p.X, p.Y), new Vector2(1.3f * fade + 0.3f), g.age * 200f, Color.white.WithAlpha(fade));
            i++;
        }
    }

    void StepWobbles(float dt)
    {
        for (int i = 0; i < _wobbleCount;)
        {
            ref var w = ref _wobbles[i];
            w.age += dt;
            bool done = w.age >= WobbleSeconds;
            // turning only: hit shapes ignore rotation, so picking is unchanged while the gems wobble
            float angle = done ? 0 : 16f * MathF.Sin(w.age * 45f) * (1f - w.age / WobbleSeconds);
            var turn = Quaternion.CreateFromAxisAngle(Vector3.UnitZ, angle * MathF.PI / 180f);
            // a gem gone is let go at once: the board makes its objects over into new gems a frame later
            if (Alive(w.a)) w.a!.rotation = turn; else w.a = null;
            if (Alive(w.b)) w.b!.rotation = Quaternion.Conjugate(turn); else w.b = null;
            if (done) { _wobbles[i] = _wobbles[--_wobbleCount]; continue; }
            i++;
        }
    }

    void StepShake(float dt)
    {
        if (shakeCamera is null) return;
        if (_shakeLeft <= 0) { shakeCamera.drawOffset = Vector2.Zero; return; }
        _shakeLeft = MathF.Max(0, _shakeLeft - dt);
        float k = _shakeLeft / ShakeSeconds * ShakeUnits;
        float t = Time.time;
        shakeCamera.drawOffset = new Vector2(MathF.Sin(t * 83f), MathF.Cos(t * 71f)) * k;
    }

    protected override void OnDisable()
    {
        if (shakeCamera is not null) shakeCamera.drawOffset = Vector2.Zero;
    }
}
