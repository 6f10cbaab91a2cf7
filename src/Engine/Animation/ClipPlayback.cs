using System.Globalization;
using System.Numerics;
using System.Reflection;
using Engine.Rendering;
using Engine.UI;

namespace Engine.Animation;

/// <summary>
/// One clip playing on one object: its time, the objects and members its curves drive (found once), and the
/// events its time passes. A curve whose object or member is missing is reported once and left out.
/// </summary>
internal sealed class ClipPlayback
{
    readonly Transform _root;
    readonly Action<float>?[] _apply;
    bool _started;

    public ClipPlayback(AnimationClip clip, Transform root)
    {
        Clip = clip;
        _root = root;
        _apply = clip.Curves.Select(Bind).ToArray();
    }

    public AnimationClip Clip { get; }

    public float Time { get; private set; }

    /// <summary>A clip played once has reached its end (it holds the last pose).</summary>
    public bool Finished { get; private set; }

    /// <summary>Moves the time on by <paramref name="dt"/>, fires the events passed and applies the pose.</summary>
    public void Advance(float dt, Action<ClipEvent> fire)
    {
        if (Finished) return;
        var length = Clip.Length;
        var from = Time;
        var to = Time + MathF.Max(0f, dt);
        // The first advance includes the start, so an event at 0 fires too.
        var includeFrom = !_started;
        _started = true;
        if (Clip.Loop && length > 0f)
        {
            if (to < length)
            {
                Fire(from, to, includeFrom, fire);
            }
            else
            {
                Fire(from, length, includeFrom, fire);
                // A step longer than the clip fires the skipped laps' events once, not once a lap.
                if (to - length >= length) Fire(0f, length, true, fire);
                to %= length;
                Fire(0f, to, true, fire);
            }
        }
        else if (to >= length)
        {
            Fire(from, length, includeFrom, fire);
            to = length;
            Finished = true;
        }
        else
        {
            Fire(from, to, includeFrom, fire);
        }
        Time = to;
        Apply(to);
    }

    public void Apply(float time)
    {
        for (var i = 0; i < _apply.Length; i++)
            _apply[i]?.Invoke(time);
    }

    void Fire(float from, float to, bool includeFrom, Action<ClipEvent> fire)
    {
        foreach (var e in Clip.Events)
            if ((includeFrom ? e.Time >= from : e.Time > from) && e.Time <= to) fire(e);
    }

    Action<float>? Bind(ClipCurve curve)
    {
        var target = curve.Path.Length == 0 ? _root : _root.Find(curve.Path);
        if (target is null)
        {
            Log.Warning($"{Clip}: {_root.SceneObject.Name} has no object \"{curve.Path}\"; that curve is left out");
            return null;
        }
        switch (curve.Property)
        {
            case ClipProperty.Position: return t => target.LocalPosition = Xyz(curve.Evaluate(t));
            case ClipProperty.Rotation: return t => target.LocalEulerAngles = Xyz(curve.Evaluate(t));
            case ClipProperty.Scale: return t => target.LocalScale = Xyz(curve.Evaluate(t));
            case ClipProperty.Color:
                if (target.SceneObject.GetComponent<Renderer>() is { } renderer)
                    return t => renderer.Material.Color = ToColor(curve.Evaluate(t));
                if (target.SceneObject.GetComponent<Graphic>() is { } graphic)
                    return t => graphic.Color = ToColor(curve.Evaluate(t));
                Log.Warning($"{Clip}: \"{curve.Path}\" has no renderer or UI graphic to colour; that curve is left out");
                return null;
            default:
                return BindFloat(target, curve);
        }
    }

    Action<float>? BindFloat(Transform target, ClipCurve curve)
    {
        var parts = curve.Member.Split('.');
        var component = target.SceneObject.Components.FirstOrDefault(c => c.GetType().Name == parts[0]);
        const BindingFlags flags = BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic;
        var type = component?.GetType();
        var field = type?.GetField(parts[1], flags);
        var property = field is null ? type?.GetProperty(parts[1], flags) : null;
        if (component is null || (field?.FieldType != typeof(float) && (property?.PropertyType != typeof(float) || !property.CanWrite)))
        {
            Log.Warning($"{Clip}: \"{curve.Path}\" has no float {curve.Member} to animate; that curve is left out");
            return null;
        }
        if (field is not null) return t => field.SetValue(component, curve.Evaluate(t).X);
        return t => property!.SetValue(component, curve.Evaluate(t).X);
    }

    static Vector3 Xyz(Vector4 v) => new(v.X, v.Y, v.Z);

    static Color ToColor(Vector4 v) => new(v.X, v.Y, v.Z, v.W);

    /// <summary>
    /// Calls the event's method on every component of <paramref name="owner"/> that has one by that name, taking
    /// nothing, the event, or its parameter as text, a whole number or a number. False when nobody had it.
    /// </summary>
    public static bool Deliver(SceneObject owner, ClipEvent e)
    {
        var delivered = false;
        foreach (var c in owner.Components.ToArray())
        {
            if (!c.IsActiveAndEnabled) continue;
            foreach (var m in c.GetType().GetMethods(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic))
            {
                if (m.Name != e.Function || m.ContainsGenericParameters) continue;
                var ps = m.GetParameters();
                object?[]? args = ps.Length switch
                {
                    0 => [],
                    1 when ps[0].ParameterType == typeof(ClipEvent) => [e],
                    1 when ps[0].ParameterType == typeof(string) => [e.Parameter],
                    1 when ps[0].ParameterType == typeof(int) && int.TryParse(e.Parameter, NumberStyles.Integer, CultureInfo.InvariantCulture, out var i) => [i],
                    1 when ps[0].ParameterType == typeof(float) && float.TryParse(e.Parameter, NumberStyles.Float, CultureInfo.InvariantCulture, out var f) => [f],
                    _ => null,
                };
                if (args is null) continue;
                try
                {
                    m.Invoke(c, args);
                }
                catch (TargetInvocationException x) when (x.InnerException is { } inner)
                {
                    EngineContext.Current.ReportError($"clip event {e.Function} on {c}", inner);
                }
                delivered = true;
                break;
            }
        }
        return delivered;
    }
}
