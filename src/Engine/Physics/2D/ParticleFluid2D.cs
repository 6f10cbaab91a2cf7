using nkast.Aether.Physics2D.Dynamics;
using AVector2 = nkast.Aether.Physics2D.Common.Vector2;

namespace Engine.Physics;

/// <summary>
/// Makes the particles of a liquid layer behave as one body of liquid. Aether still moves them and collides them
/// with everything else, but not with each other; before each step this pass looks where they are heading,
/// pushes crowded ones apart and draws sparse ones together (a near and a plain density, each with its own
/// pressure), evens out their relative speeds a little, and hands the result to Aether as new velocities.
/// Solid circles alone pile up like grains; pressure spreads a heap until its surface is level.
/// </summary>
internal sealed class ParticleFluid2D
{
    /// <summary>The most a particle is pushed in one step, as a share of the interaction range.</summary>
    const float MaxPush = 0.2f;

    Body?[] _bodies = new Body?[64];
    float[] _x = new float[64], _y = new float[64];
    float[] _px = new float[64], _py = new float[64];
    float[] _vx = new float[64], _vy = new float[64];
    float[] _density = new float[64], _near = new float[64], _weight = new float[64];
    int[] _cellOf = new int[64], _sorted = new int[64];
    int[] _cellStart = new int[256];
    Pair[] _pairs = new Pair[256];
    int _count, _pairCount;

    /// <summary>Two particles within range at the spots they head for: 1 − distance / range, and the way from I to J.</summary>
    struct Pair
    {
        public int I, J;
        public float Q, Nx, Ny;
    }

    /// <summary>One step of the liquid for the dynamic, switched-on bodies of <paramref name="bodies"/> on the liquid's layer.</summary>
    public void Step(List<Rigidbody2D> bodies, Fluid2DSettings s, float dt, AVector2 gravity)
    {
        Gather(bodies, s.Layer, Math.Max(1, (int)MathF.Round(s.JoinTime / dt)));
        if (_count < 2)
        {
            Release();
            return;
        }
        // Where Aether would carry each one this step, gravity included; neighbours are found there, once.
        Predict(dt, gravity);
        FindPairs(s.Range);
        if (Viscosity(s, dt))
            Predict(dt, gravity);
        Relax(s, dt);
        float still = 1e-4f * s.Range / dt, kick = s.MaxKick * dt;
        for (int i = 0; i < _count; i++)
        {
            var b = _bodies[i]!;
            // The push becomes speed, but only so much a step: water crowded at a pipe's mouth would burst apart.
            float dx = _px[i] - (_x[i] + dt * (_vx[i] + dt * gravity.X));
            float dy = _py[i] - (_y[i] + dt * (_vy[i] + dt * gravity.Y));
            float d2 = dx * dx + dy * dy;
            if (d2 > kick * kick)
            {
                float f = kick / MathF.Sqrt(d2);
                dx *= f;
                dy *= f;
            }
            float vx = _vx[i] + dx / dt;
            float vy = _vy[i] + dy / dt;
            var v = b.LinearVelocity;
            // A still particle is left alone, so still water may fall asleep.
            if (MathF.Abs(vx - v.X) > still || MathF.Abs(vy - v.Y) > still)
                b.LinearVelocity = new AVector2(vx, vy);
        }
        Release();
    }

    void Predict(float dt, AVector2 gravity)
    {
        for (int i = 0; i < _count; i++)
        {
            _px[i] = _x[i] + dt * (_vx[i] + dt * gravity.X);
            _py[i] = _y[i] + dt * (_vy[i] + dt * gravity.Y);
        }
    }

    /// <summary>
    /// The particles, each with how fully it has joined the liquid: a pipe packs its water tighter than the
    /// liquid rests, and a jet whose drops pushed each other from the first step would burst at the mouth.
    /// Ballistic at first, a jet stretches as it falls before its drops begin to feel each other.
    /// </summary>
    void Gather(List<Rigidbody2D> bodies, int layer, int joinSteps)
    {
        _count = 0;
        foreach (var rb in bodies)
        {
            if (rb.BodyType != RigidbodyType2D.Dynamic || rb.SceneObject.Layer != layer || rb.AetherBody is not { Enabled: true } b)
                continue;
            if (_count == _bodies.Length)
                Grow(_count * 2);
            var p = b.Position;
            var v = b.LinearVelocity;
            _bodies[_count] = b;
            _weight[_count] = Math.Min(1f, (float)++rb.FluidSteps / joinSteps);
            _x[_count] = p.X;
            _y[_count] = p.Y;
            _vx[_count] = v.X;
            _vy[_count] = v.Y;
            _count++;
        }
    }

    /// <summary>The bodies are not kept between steps: an unloaded stage must not be held alive from here.</summary>
    void Release() => Array.Clear(_bodies, 0, _count);

    void Grow(int n)
    {
        Array.Resize(ref _bodies, n);
        Array.Resize(ref _x, n);
        Array.Resize(ref _y, n);
        Array.Resize(ref _px, n);
        Array.Resize(ref _py, n);
        Array.Resize(ref _vx, n);
        Array.Resize(ref _vy, n);
        Array.Resize(ref _density, n);
        Array.Resize(ref _weight, n);
        Array.Resize(ref _near, n);
        Array.Resize(ref _cellOf, n);
        Array.Resize(ref _sorted, n);
    }

    /// <summary>Every pair closer than the range, from a grid of range-sized cells over the particles' bounds sorted by cell.</summary>
    void FindPairs(float h)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _count; i++)
        {
            minX = MathF.Min(minX, _px[i]);
            maxX = MathF.Max(maxX, _px[i]);
            minY = MathF.Min(minY, _py[i]);
            maxY = MathF.Max(maxY, _py[i]);
        }
        // Cells no smaller than the range, and no more of them than the particles need (far-flung drops).
        float cell = MathF.Max(h, MathF.Sqrt((maxX - minX + h) * (maxY - minY + h) / (4f * _count)));
        int w = (int)((maxX - minX) / cell) + 1;
        int rows = (int)((maxY - minY) / cell) + 1;
        int cells = w * rows;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < _count; i++)
        {
            int cx = Math.Min(w - 1, (int)((_px[i] - minX) / cell));
            int cy = Math.Min(rows - 1, (int)((_py[i] - minY) / cell));
            int c = cy * w + cx;
            _cellOf[i] = c;
            _cellStart[c + 1]++;
        }
        for (int c = 0; c < cells; c++)
            _cellStart[c + 1] += _cellStart[c];
        // Counting sort: _cellStart[c] runs ahead while filling, then is shifted back.
        for (int i = 0; i < _count; i++)
            _sorted[_cellStart[_cellOf[i]]++] = i;
        for (int c = cells; c > 0; c--)
            _cellStart[c] = _cellStart[c - 1];
        _cellStart[0] = 0;

        _pairCount = 0;
        float h2 = h * h, inv = 1 / h;
        for (int i = 0; i < _count; i++)
        {
            int c = _cellOf[i];
            int cx = c % w, cy = c / w;
            float xi = _px[i], yi = _py[i];
            for (int ny = cy; ny <= Math.Min(rows - 1, cy + 1); ny++)
                for (int nx = Math.Max(0, cx - 1); nx <= Math.Min(w - 1, cx + 1); nx++)
                {
                    // Each pair once: this row's cells from here on, the next row's three.
                    if (ny == cy && nx < cx)
                        continue;
                    int n = ny * w + nx;
                    for (int k = _cellStart[n], end = _cellStart[n + 1]; k < end; k++)
                    {
                        int j = _sorted[k];
                        if (n == c && j <= i)
                            continue;
                        float dx = _px[j] - xi, dy = _py[j] - yi;
                        float r2 = dx * dx + dy * dy;
                        if (r2 >= h2)
                            continue;
                        if (_pairCount == _pairs.Length)
                            Array.Resize(ref _pairs, _pairCount * 2);
                        float r = MathF.Sqrt(r2);
                        ref var pair = ref _pairs[_pairCount++];
                        pair.I = i;
                        pair.J = j;
                        pair.Q = 1 - r * inv;
                        // Two at one spot: apart sideways, the same way every time.
                        if (r < 1e-6f)
                            (pair.Nx, pair.Ny) = (1f, 0f);
                        else
                            (pair.Nx, pair.Ny) = (dx / r, dy / r);
                    }
                }
        }
    }

    /// <summary>Neighbours closing in on each other lose some of that speed: the liquid flows as a whole. False when there is none.</summary>
    bool Viscosity(Fluid2DSettings s, float dt)
    {
        if (s.Viscosity <= 0 && s.QuadraticViscosity <= 0)
            return false;
        for (int k = 0; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            int i = p.I, j = p.J;
            float u = (_vx[i] - _vx[j]) * p.Nx + (_vy[i] - _vy[j]) * p.Ny;
            if (u <= 0)
                continue;
            float impulse = MathF.Min(u, dt * p.Q * (s.Viscosity * u + s.QuadraticViscosity * u * u)) * 0.5f * _weight[i] * _weight[j];
            _vx[i] -= impulse * p.Nx;
            _vy[i] -= impulse * p.Ny;
            _vx[j] += impulse * p.Nx;
            _vy[j] += impulse * p.Ny;
        }
        return true;
    }

    /// <summary>Each particle's two densities where it heads, then the pressures between them applied as pushes.</summary>
    void Relax(Fluid2DSettings s, float dt)
    {
        Array.Clear(_density, 0, _count);
        Array.Clear(_near, 0, _count);
        for (int k = 0; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            float q2 = p.Q * p.Q, q3 = q2 * p.Q;
            _density[p.I] += q2 * _weight[p.J];
            _density[p.J] += q2 * _weight[p.I];
            _near[p.I] += q3 * _weight[p.J];
            _near[p.J] += q3 * _weight[p.I];
        }
        // Density becomes pressure in place; a sparse spot pulls only gently (a light cohesion).
        for (int i = 0; i < _count; i++)
        {
            _density[i] = MathF.Max(s.Stiffness * (_density[i] - s.RestDensity), -s.Cohesion);
            _near[i] *= s.NearStiffness;
        }
        float dt2 = dt * dt, cap = MaxPush * s.Range;
        for (int k = 0; k < _pairCount; k++)
        {
            ref readonly var p = ref _pairs[k];
            int i = p.I, j = p.J;
            float push = 0.5f * dt2 * (p.Q * (_density[i] + _density[j]) + p.Q * p.Q * (_near[i] + _near[j]));
            push = Math.Clamp(push, -cap, cap) * 0.5f * _weight[i] * _weight[j];
            float ux = p.Nx * push, uy = p.Ny * push;
            _px[i] -= ux;
            _py[i] -= uy;
            _px[j] += ux;
            _py[j] += uy;
        }
    }
}
