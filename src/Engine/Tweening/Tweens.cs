/*
 * Forwards tween calls made on an object or world to that world's TweenSystem, keeping no state of
 * its own. Starting a tween goes through SystemOf, which adds the system if the world has none,
 * and returns a handle that StopTween and IsTweenRunning take later. Stops and queries only look
 * the system up, so they never create one.
 */
using System.Numerics;

namespace Skyfowl.Engine;

/// <summary>Tweens started and stopped from the object they act on; each call goes to the world's <see cref="TweenSystem"/>.</summary>
public static class Tweens
{
    public static TweenHandle MoveTo(this GameObject obj, Vector3 position, float duration, in TweenOptions options = default)
        => SystemOf(obj).MoveTo(obj, position, duration, options);

    public static TweenHandle ScaleTo(this GameObject obj, Vector3 scale, float duration, in TweenOptions options = default)
        => SystemOf(obj).ScaleTo(obj, scale, duration, options);

    public static TweenHandle RotateTo(this GameObject obj, Vector3 eulerAngles, float duration, in TweenOptions options = default)
        => SystemOf(obj).RotateTo(obj, eulerAngles, duration, options);

    public static TweenHandle PunchScale(this GameObject obj, Vector3 amount, float duration, in TweenOptions options = default)
        => SystemOf(obj).PunchScale(obj, amount, duration, options);

    public static TweenHandle TweenValue(this GameObject obj, float from, float to, float duration, in TweenOptions options = default)
        => SystemOf(obj).TweenValue(obj, from, to, duration, options);

    /// <summary>
    /// Chosen when both ends are ints: TweenValue(0, 10, 1f) lands here, while TweenValue(0, 10f,
    /// 1f) takes the float overload.
    /// </summary>
    public static TweenHandle TweenValue(this GameObject obj, int from, int to, float duration, in TweenOptions options = default)
        => SystemOf(obj).TweenValue(obj, from, to, duration, options);

    public static TweenHandle TweenValue(this GameObject obj, Color from, Color to, float duration, in TweenOptions options = default)
        => SystemOf(obj).TweenValue(obj, from, to, duration, options);

    /// <summary>
    /// With no system in the world nothing can be running, so this does nothing.
    /// </summary>
    public static void StopTweens(this GameObject obj) => obj.World.GetSystem<TweenSystem>()?.StopTweens(obj);

    public static void StopTweens(this GameObject obj, TweenKind kind) => obj.World.GetSystem<TweenSystem>()?.StopTweens(obj, kind);

    /// <summary>
    /// A missing system makes the lookup null, which ?? turns into false.
    /// </summary>
    public static bool IsTweening(this GameObject obj) => obj.World.GetSystem<TweenSystem>()?.IsTweening(obj) ?? false;

    public static bool IsTweening(this GameObject obj, TweenKind kind) => obj.World.GetSystem<TweenSystem>()?.IsTweening(obj, kind) ?? false;

    /// <summary>
    /// Needs the world because the handle is passed alone, without an object to find the system
    /// from.
    /// </summary>
    public static void StopTween(this World world, TweenHandle handle) => world.GetSystem<TweenSystem>()?.Stop(handle);

    public static bool IsTweenRunning(this World world, TweenHandle handle) => world.GetSystem<TweenSystem>()?.IsRunning(handle) ?? false;

    private static TweenSystem SystemOf(GameObject obj)
    {
        // Extension methods can be called on null, so this reports obj by name before obj.World is
        // read.
        ArgumentNullException.ThrowIfNull(obj);
        return obj.World.GetOrAddSystem<TweenSystem>();
    }
}
