using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>
/// Runs the world's tweens in the animation phase, before the animators, in the order they were started,
/// so of two tweens of one kind on one object the later one wins. Reach it with
/// <c>world.GetOrAddSystem&lt;TweenSystem&gt;()</c> or through the <see cref="Tweens"/> extensions.
/// </summary>
/// <remarks>
/// A tween's time counts from the moment it is started: one started between frames is first advanced by
/// the next frame's delta, one started during a frame before this phase begins (at progress 0) in that
/// frame. A tween whose object is destroyed or no longer active in the hierarchy is stopped, silently and
/// for good: reactivating the object does not resume it, and one asked for on such an object does not start
/// (its handle is <see cref="TweenHandle.None"/>). Tweens are pooled, and starting, running and
/// completing them allocates nothing once the pool has grown to the most tweens run at once (plus one).
/// </remarks>
public sealed class TweenSystem : WorldSystem
{
    // Wobbles of a punch over its duration; the (1 - p)^2 envelope fades them out.
    private const float PunchWobbles = 3f;

    private readonly List<Tween> byId = new(32);
    // Ended tweens leave a hole (null) that the next compaction closes, so the order of the rest holds.
    private readonly List<Tween?> inStartOrder = new(32);
    private readonly Stack<Tween> pool = new(32);
    private readonly Dictionary<GameObject, Tween> firstOnTarget = new(32, ReferenceEqualityComparer.Instance);

    // Tweens made ahead: a busy moment (a score popup's zoom over the hunt's own) then takes them from
    // the pool. Pushed last first, so they are handed out in the order new ones would have been made.
    private const int TweensAhead = 24;

    public TweenSystem()
    {
        for (int i = 0; i < TweensAhead; i++) byId.Add(new Tween(i + 1));
        for (int i = TweensAhead - 1; i >= 0; i--)
        {
            byId[i].State = TweenState.Free;
            pool.Push(byId[i]);
        }
    }

    // The tween whose callbacks may be running: it goes back to the pool only once they are done.
    private Tween? advancing;
    private int holes;

    /// <summary>Before the animators (order 0), so an animation can override a tweened value.</summary>
    public override int Order => -100;

    /// <summary>Tweens started and not yet completed or stopped, those waiting on a delay included.</summary>
    public int RunningCount { get; private set; }

    /// <summary>Moves to a world position, or a local one with <see cref="TweenOptions.Local"/>.</summary>
    public TweenHandle MoveTo(GameObject target, Vector3 position, float duration, in TweenOptions options = default)
        => Start(target, TweenKind.Move, TweenValueType.Vector, default, new Vector4(position, 0f), 0, 0, duration, options);

    /// <summary>Scales to a local scale.</summary>
    public TweenHandle ScaleTo(GameObject target, Vector3 scale, float duration, in TweenOptions options = default)
        => Start(target, TweenKind.Scale, TweenValueType.Vector, default, new Vector4(scale, 0f), 0, 0, duration, options);

    /// <summary>
    /// Turns to Euler angles (degrees; world, or local with <see cref="TweenOptions.Local"/>) by interpolating
    /// each angle from its current reading, which lies in [0, 360): from 350 to 10 turns back through 180.
    /// </summary>
    public TweenHandle RotateTo(GameObject target, Vector3 eulerAngles, float duration, in TweenOptions options = default)
        => Start(target, TweenKind.Rotate, TweenValueType.Vector, default, new Vector4(eulerAngles, 0f), 0, 0, duration, options);

    /// <summary>
    /// Wobbles the local scale around its start, first towards start + <paramref name="amount"/>, dying
    /// out and landing exactly on the start. The punch follows its own curve: the ease is not used.
    /// </summary>
    public TweenHandle PunchScale(GameObject target, Vector3 amount, float duration, in TweenOptions options = default)
        => Start(target, TweenKind.PunchScale, TweenValueType.Vector, default, new Vector4(amount, 0f), 0, 0, duration, options);

    /// <summary>Reports a float going from one value to another; <paramref name="owner"/> carries the tween.</summary>
    public TweenHandle TweenValue(GameObject owner, float from, float to, float duration, in TweenOptions options = default)
        => Start(owner, TweenKind.Value, TweenValueType.Float, new Vector4(from, 0f, 0f, 0f), new Vector4(to, 0f, 0f, 0f), 0, 0, duration, options);

    /// <summary>Reports an int, rounded half away from zero, going from one value to another.</summary>
    public TweenHandle TweenValue(GameObject owner, int from, int to, float duration, in TweenOptions options = default)
        => Start(owner, TweenKind.Value, TweenValueType.Int, default, default, from, to, duration, options);

    /// <summary>Reports a colour going from one value to another, each component on its own.</summary>
    public TweenHandle TweenValue(GameObject owner, Color from, Color to, float duration, in TweenOptions options = default)
        => Start(owner, TweenKind.Value, TweenValueType.Color, ToVector(from), ToVector(to), 0, 0, duration, options);

    /// <summary>Stops that tween without completing it; a stale or empty handle does nothing.</summary>
    public void Stop(TweenHandle handle)
    {
        var t = Find(handle);
        if (t is not null) End(t);
    }

    /// <summary>Started and not yet completed or stopped (waiting on its delay counts).</summary>
    public bool IsRunning(TweenHandle handle) => Find(handle) is { } t && IsUsable(t.Target);

    /// <summary>Stops every tween on the object; none of them completes.</summary>
    public void StopTweens(GameObject target) => StopOn(target, null);

    public void StopTweens(GameObject target, TweenKind kind) => StopOn(target, kind);

    public bool IsTweening(GameObject target) => HasOn(target, null);

    public bool IsTweening(GameObject target, TweenKind kind) => HasOn(target, kind);

    protected internal override void OnAnimate()
    {
        if (inStartOrder.Count == 0) return;
        double scaledNow = World.Time.TimeAsDouble;
        double realNow = World.Time.RealtimeAsDouble;
        // Tweens started by callbacks during this loop start counting now; the next frame advances them.
        int count = inStartOrder.Count;
        for (int i = 0; i < count; i++)
        {
            var t = inStartOrder[i];
            if (t is null) continue;
            advancing = t;
            try
            {
                Advance(t, t.Unscaled ? realNow : scaledNow);
            }
            finally
            {
                advancing = null;
            }

            // Pooled at once, so a tween restarted by the next completion callback can reuse it.
            if (!t.IsLive) Release(t);
        }

        if (holes > 0) Compact();
    }

    private TweenHandle Start(GameObject target, TweenKind kind, TweenValueType valueType, Vector4 from, Vector4 to, int fromInt, int toInt, float duration, in TweenOptions options)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (target.World != World) throw new ArgumentException($"'{target.Name}' belongs to another world.", nameof(target));
        // It would be stopped at its first frame: an inactive object's tweens do not run.
        if (!IsUsable(target)) return TweenHandle.None;
        WarnAboutForeignDelegates(target, valueType, options);

        var t = Rent();
        t.Kind = kind;
        t.ValueType = valueType;
        t.Target = target;
        t.Ease = options.Ease;
        t.Local = options.Local;
        t.Unscaled = options.IgnoreTimeScale;
        t.From = from;
        t.To = to;
        t.FromInt = fromInt;
        t.ToInt = toInt;
        t.Options = options;
        t.Duration = duration > 0f ? duration : 0f;
        double now = t.Unscaled ? World.Time.RealtimeAsDouble : World.Time.TimeAsDouble;
        t.BeginsAt = now + (options.Delay > 0f ? options.Delay : 0f);
        t.State = TweenState.Waiting;
        Link(t);
        t.OrderIndex = inStartOrder.Count;
        inStartOrder.Add(t);
        RunningCount++;
        return t.Handle;
    }

    private void Advance(Tween t, double now)
    {
        if (!IsUsable(t.Target))
        {
            End(t);
            return;
        }

        if (t.State == TweenState.Waiting)
        {
            if (now + Clock.Epsilon < t.BeginsAt) return;
            Begin(t);
            if (t.State != TweenState.Running) return;
        }

        double elapsed = now - t.BeginsAt;
        if (elapsed + Clock.Epsilon >= t.Duration)
        {
            Complete(t);
            return;
        }

        Apply(t, (float)Math.Max(0.0, elapsed / t.Duration), atEnd: false);
    }

    private void Begin(Tween t)
    {
        t.State = TweenState.Running;
        ref readonly var o = ref t.Options;
        Bind(t, o.StartMethod, o.StartTarget, null, t.StartCalls);
        Bind(t, o.UpdateMethod, o.UpdateTarget, ClrType(t.ValueType), t.UpdateCalls);
        Bind(t, o.CompleteMethod, o.CompleteTarget, null, t.CompleteCalls);
        CallPlain(t, o.StartAction, t.StartCalls, o.StartMethod);
        if (t.State != TweenState.Running) return;

        // Read after the start callback, which may have placed the object where the tween should leave from.
        var transform = t.Target.Transform;
        switch (t.Kind)
        {
            case TweenKind.Move:
                t.From = new Vector4(t.Local ? transform.LocalPosition : transform.Position, 0f);
                break;
            case TweenKind.Scale:
            case TweenKind.PunchScale:
                t.From = new Vector4(transform.LocalScale, 0f);
                break;
            case TweenKind.Rotate:
                t.From = new Vector4(t.Local ? transform.LocalEulerAngles : transform.EulerAngles, 0f);
                break;
        }
    }

    private void Complete(Tween t)
    {
        Apply(t, 1f, atEnd: true);
        // The last update callback may have stopped it; a stopped tween never completes.
        if (t.State != TweenState.Running) return;
        End(t);
        // Ended first, so a completion callback that stops the object's tweens and starts new ones is safe.
        ref readonly var o = ref t.Options;
        CallPlain(t, o.CompleteAction, t.CompleteCalls, o.CompleteMethod);
    }

    /// <summary>Sets the value for progress <paramref name="p"/>, or the exact end value, and reports it.</summary>
    private static void Apply(Tween t, float p, bool atEnd)
    {
        float e = atEnd ? 1f : Easing.Evaluate(t.Ease, p);
        var from = new Vector3(t.From.X, t.From.Y, t.From.Z);
        var to = new Vector3(t.To.X, t.To.Y, t.To.Z);
        var transform = t.Target.Transform;
        ref readonly var o = ref t.Options;
        Vector3 v;
        switch (t.Kind)
        {
            case TweenKind.Move:
                v = atEnd ? to : from + (to - from) * e;
                if (t.Local) transform.LocalPosition = v;
                else transform.Position = v;
                Report(t, v, o.UpdateVector);
                break;
            case TweenKind.Scale:
                v = atEnd ? to : from + (to - from) * e;
                transform.LocalScale = v;
                Report(t, v, o.UpdateVector);
                break;
            case TweenKind.Rotate:
                v = atEnd ? to : from + (to - from) * e;
                if (t.Local) transform.LocalEulerAngles = v;
                else transform.EulerAngles = v;
                Report(t, v, o.UpdateVector);
                break;
            case TweenKind.PunchScale:
                v = atEnd ? from : from + to * Punch(p);
                transform.LocalScale = v;
                Report(t, v, o.UpdateVector);
                break;
            case TweenKind.Value:
                ApplyValue(t, e, atEnd);
                break;
        }
    }

    private static void ApplyValue(Tween t, float e, bool atEnd)
    {
        ref readonly var o = ref t.Options;
        switch (t.ValueType)
        {
            case TweenValueType.Float:
                Report(t, atEnd ? t.To.X : t.From.X + (t.To.X - t.From.X) * e, o.UpdateFloat);
                break;
            case TweenValueType.Int:
                int value = t.ToInt;
                if (!atEnd)
                {
                    // In doubles, so ints past 2^24 stay exact; clamped, since back and elastic overshoot.
                    double d = Math.Round(t.FromInt + ((double)t.ToInt - t.FromInt) * e, MidpointRounding.AwayFromZero);
                    value = (int)Math.Clamp(d, int.MinValue, int.MaxValue);
                }

                Report(t, value, o.UpdateInt);
                break;
            case TweenValueType.Color:
                var c = atEnd ? t.To : t.From + (t.To - t.From) * e;
                Report(t, new Color(c.X, c.Y, c.Z, c.W), o.UpdateColor);
                break;
        }
    }

    private static float Punch(float p)
    {
        float fade = 1f - p;
        return MathF.Sin(2f * MathF.PI * PunchWobbles * p) * fade * fade;
    }

    /// <summary>Generic over the value so a float or a colour reaches each receiver unboxed.</summary>
    private static void Report<T>(Tween t, T value, Action<T>? action)
    {
        if (action is not null)
        {
            try
            {
                action(value);
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween update on '{t.Target.Name}'");
            }
        }

        var calls = t.UpdateCalls;
        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var b = call.Receiver;
            if (b.IsDestroyed || b.Owner is not { ActiveInHierarchy: true }) continue;
            try
            {
                if (call.WithValue is not null) ((Action<Behaviour, T>)call.WithValue)(b, value);
                else call.Plain!(b);
            }
            catch (Exception e)
            {
                World.ReportException(b, t.Options.UpdateMethod!, e);
            }
        }
    }

    private static void CallPlain(Tween t, Action? action, List<CallbackBinding> calls, string? methodName)
    {
        if (action is not null)
        {
            try
            {
                action();
            }
            catch (Exception e)
            {
                Log.Exception(e, $"Tween callback on '{t.Target.Name}'");
            }
        }

        for (int i = 0; i < calls.Count; i++)
        {
            var call = calls[i];
            var b = call.Receiver;
            if (b.IsDestroyed || b.Owner is not { ActiveInHierarchy: true }) continue;
            try
            {
                call.Plain!(b);
            }
            catch (Exception e)
            {
                World.ReportException(b, methodName!, e);
            }
        }
    }

    private static void Bind(Tween t, string? methodName, GameObject? callbackTarget, Type? valueType, List<CallbackBinding> into)
    {
        if (string.IsNullOrEmpty(methodName)) return;
        var receiver = callbackTarget ?? t.Target;
        if (receiver.IsDestroyed) return;
        if (TweenCallbacks.Bind(receiver, methodName, valueType, into) > 0) return;
        string takes = valueType is null ? "without parameters" : $"taking {valueType.Name} or nothing";
        Log.Error($"Tween on '{t.Target.Name}': no behaviour of '{receiver.Name}' has a method '{methodName}' {takes}; the tween runs without that callback");
    }

    private static Type ClrType(TweenValueType valueType) => valueType switch
    {
        TweenValueType.Float => typeof(float),
        TweenValueType.Int => typeof(int),
        TweenValueType.Color => typeof(Color),
        _ => typeof(Vector3),
    };

    private static void WarnAboutForeignDelegates(GameObject target, TweenValueType valueType, in TweenOptions o)
    {
        bool foreign = (o.UpdateVector is not null && valueType != TweenValueType.Vector)
                       || (o.UpdateFloat is not null && valueType != TweenValueType.Float)
                       || (o.UpdateInt is not null && valueType != TweenValueType.Int)
                       || (o.UpdateColor is not null && valueType != TweenValueType.Color);
        if (foreign)
        {
            Log.Error($"Tween on '{target.Name}': an update delegate for another kind of value is set and will never be called");
        }
    }

    private static bool IsUsable(GameObject target) => !target.IsDestroyed && target.ActiveInHierarchy;

    private static Vector4 ToVector(Color c) => new(c.R, c.G, c.B, c.A);

    private Tween? Find(TweenHandle handle)
    {
        int index = handle.Id - 1;
        if ((uint)index >= (uint)byId.Count) return null;
        var t = byId[index];
        return t.Generation == handle.Generation && t.IsLive ? t : null;
    }

    private void StopOn(GameObject target, TweenKind? kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!firstOnTarget.TryGetValue(target, out var t)) return;
        while (t is not null)
        {
            var next = t.NextOnTarget;
            if (kind is null || t.Kind == kind.Value) End(t);
            t = next;
        }
    }

    private bool HasOn(GameObject target, TweenKind? kind)
    {
        ArgumentNullException.ThrowIfNull(target);
        if (!IsUsable(target) || !firstOnTarget.TryGetValue(target, out var t)) return false;
        for (; t is not null; t = t.NextOnTarget)
        {
            if (kind is null || t.Kind == kind.Value) return true;
        }

        return false;
    }

    /// <summary>Ends a run (completed or stopped): its handles go stale at once.</summary>
    private void End(Tween t)
    {
        Unlink(t);
        t.State = TweenState.Ended;
        t.Generation++;
        RunningCount--;
        if (t != advancing) Release(t);
    }

    private void Release(Tween t)
    {
        inStartOrder[t.OrderIndex] = null;
        holes++;
        t.State = TweenState.Free;
        t.Target = null!;
        t.Options = default;
        t.StartCalls.Clear();
        t.UpdateCalls.Clear();
        t.CompleteCalls.Clear();
        pool.Push(t);
    }

    private Tween Rent()
    {
        if (pool.Count > 0) return pool.Pop();
        var t = new Tween(byId.Count + 1);
        byId.Add(t);
        return t;
    }

    /// <summary>Closes the holes ended tweens left, keeping the start order of the rest.</summary>
    private void Compact()
    {
        int kept = 0;
        for (int i = 0; i < inStartOrder.Count; i++)
        {
            var t = inStartOrder[i];
            if (t is null) continue;
            t.OrderIndex = kept;
            inStartOrder[kept++] = t;
        }

        inStartOrder.RemoveRange(kept, inStartOrder.Count - kept);
        holes = 0;
    }

    private void Link(Tween t)
    {
        if (firstOnTarget.TryGetValue(t.Target, out var first))
        {
            t.NextOnTarget = first;
            first.PreviousOnTarget = t;
        }

        firstOnTarget[t.Target] = t;
    }

    private void Unlink(Tween t)
    {
        var previous = t.PreviousOnTarget;
        var next = t.NextOnTarget;
        if (next is not null) next.PreviousOnTarget = previous;
        if (previous is not null) previous.NextOnTarget = next;
        else if (next is not null) firstOnTarget[t.Target] = next;
        else firstOnTarget.Remove(t.Target);
        t.PreviousOnTarget = null;
        t.NextOnTarget = null;
    }
}
