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
    (int I, int J)[] _pairs = new (int, int)[256];
    int _count, _pairCount;

    /// <summary>One step of the liquid for the dynamic, switched-on bodies of <paramref name="bodies"/> on the liquid's layer.</summary>
    public void Step(List<Rigidbody2D> bodies, Fluid2DSettings s, float dt, AVector2 gravity)
    {
        Gather(bodies, s.Layer, Math.Max(1, (int)MathF.Round(s.JoinTime / dt)));
        if (_count < 2)
        {
            Release();
            return;
        }
        float h = s.Range;
        FindPairs(h);
        Viscosity(s, h, dt);
        // Where Aether would carry each one this step, gravity included.
        for (int i = 0; i < _count; i++)
        {
            _px[i] = _x[i] + dt * (_vx[i] + dt * gravity.X);
            _py[i] = _y[i] + dt * (_vy[i] + dt * gravity.Y);
        }
        Relax(s, h, dt);
        float still = 1e-4f * h / dt, kick = s.MaxKick * dt;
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

    /// <summary>
    /// Every pair closer than the range (with a margin for this step's motion), from a grid of range-sized cells
    /// over the particles' bounds sorted by cell.
    /// </summary>
    void FindPairs(float h)
    {
        float minX = float.MaxValue, minY = float.MaxValue, maxX = float.MinValue, maxY = float.MinValue;
        for (int i = 0; i < _count; i++)
        {
            minX = MathF.Min(minX, _x[i]);
            maxX = MathF.Max(maxX, _x[i]);
            minY = MathF.Min(minY, _y[i]);
            maxY = MathF.Max(maxY, _y[i]);
        }
        float reach = h * 1.25f;
        // Cells no smaller than the reach, and no more of them than the particles need (far-flung drops).
        float cell = MathF.Max(reach, MathF.Sqrt((maxX - minX + reach) * (maxY - minY + reach) / (4f * _count)));
        int w = (int)((maxX - minX) / cell) + 1;
        int rows = (int)((maxY - minY) / cell) + 1;
        int cells = w * rows;
        if (_cellStart.Length < cells + 1)
            _cellStart = new int[Math.Max(cells + 1, _cellStart.Length * 2)];
        Array.Clear(_cellStart, 0, cells + 1);
        for (int i = 0; i < _count; i++)
        {
            int cx = Math.Min(w - 1, (int)((_x[i] - minX) / cell));
            int cy = Math.Min(rows - 1, (int)((_y[i] - minY) / cell));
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
        float reach2 = reach * reach;
        for (int i = 0; i < _count; i++)
        {
            int c = _cellOf[i];
            int cx = c % w, cy = c / w;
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
                        float dx = _x[j] - _x[i], dy = _y[j] - _y[i];
                        if (dx * dx + dy * dy >= reach2)
                            continue;
                        if (_pairCount == _pairs.Length)
                            Array.Resize(ref _pairs, _pairCount * 2);
                        _pairs[_pairCount++] = (i, j);
                    }
                }
        }
    }

    /// <summary>Neighbours closing in on each other lose some of that speed: the liquid flows as a whole.</summary>
    void Viscosity(Fluid2DSettings s, float h, float dt)
    {
        if (s.Viscosity <= 0 && s.QuadraticViscosity <= 0)
            return;
        for (int k = 0; k < _pairCount; k++)
        {
            var (i, j) = _pairs[k];
            float dx = _x[j] - _x[i], dy = _y[j] - _y[i];
            float r = MathF.Sqrt(dx * dx + dy * dy);
            if (r >= h || r < 1e-6f)
                continue;
            dx /= r;
            dy /= r;
            float u = (_vx[i] - _vx[j]) * dx + (_vy[i] - _vy[j]) * dy;
            if (u <= 0)
                continue;
            float q = 1 - r / h;
            float impulse = MathF.Min(u, dt * q * (s.Viscosity * u + s.QuadraticViscosity * u * u)) * 0.5f * _weight[i] * _weight[j];
            _vx[i] -= impulse * dx;
            _vy[i] -= impulse * dy;
            _vx[j] += impulse * dx;
            _vy[j] += impulse * dy;
        }
    }

    /// <summary>Each particle's two densities at the predicted spots, then the pressures between them applied as pushes.</summary>
    void Relax(Fluid2DSettings s, float h, float dt)
    {
        Array.Clear(_density, 0, _count);
        Array.Clear(_near, 0, _count);
        float inv = 1 / h;
        for (int k = 0; k < _pairCount; k++)
        {
            var (i, j) = _pairs[k];
            float dx = _px[j] - _px[i], dy = _py[j] - _py[i];
            float r2 = dx * dx + dy * dy;
            if (r2 >= h * h)
                continue;
            float q = 1 - MathF.Sqrt(r2) * inv;
            float q2 = q * q, q3 = q2 * q;
            _density[i] += q2 * _weight[j];
            _density[j] += q2 * _weight[i];
            _near[i] += q3 * _weight[j];
            _near[j] += q3 * _weight[i];
        }
        // Density becomes pressure in place; a sparse spot pulls only gently (a light cohesion).
        for (int i = 0; i < _count; i++)
        {
            _density[i] = MathF.Max(s.Stiffness * (_density[i] - s.RestDensity), -s.Cohesion);
            _near[i] *= s.NearStiffness;
        }
        float dt2 = dt * dt, cap = MaxPush * h;
        for (int k = 0; k < _pairCount; k++)
        {
            var (i, j) = _pairs[k];
            float dx = _px[j] - _px[i], dy = _py[j] - _py[i];
            float r2 = dx * dx + dy * dy;
            if (r2 >= h * h)
                continue;
            float r = MathF.Sqrt(r2);
            float q = 1 - r * inv;
            float push = 0.5f * dt2 * (q * (_density[i] + _density[j]) + q * q * (_near[i] + _near[j]));
            push = Math.Clamp(push, -cap, cap) * 0.5f * _weight[i] * _weight[j];
            if (r < 1e-6f)
            {
                // Two at one spot: apart sideways, the same way every time.
                dx = 1;
                dy = 0;
                r = 1;
            }
            float ux = dx / r * push, uy = dy / r * push;
            _px[i] -= ux;
            _py[i] -= uy;
            _px[j] += ux;
            _py[j] += uy;
        }
    }
}
