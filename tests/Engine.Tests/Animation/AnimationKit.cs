namespace Skyfowl.Engine.Tests.Animation;

/// <summary>Small builders shared by the animation tests.</summary>
internal static class AnimationKit
{
    /// <summary>A clip moving the object's local x from 0 to <paramref name="distance"/> over its length.</summary>
    public static AnimationClip Slide(string name, float length, ClipWrap wrap = ClipWrap.Loop, float distance = 10f)
        => new AnimationClip(name, length, wrap).AnimateTransform("", TransformChannel.PositionX, ChannelCurve.Linear((0f, 0f), (length, distance)));

    /// <summary>A controller with the one state "S" playing the clip.</summary>
    public static AnimatorController Single(AnimationClip clip, bool? loop = null)
        => new AnimatorControllerBuilder("Single").State("S", clip, loop: loop).Build();

    public static Animator AddAnimator(this GameObject obj, AnimatorController controller)
        => obj.AddComponent<Animator>(a => a.Controller = controller);

    public static EventListener Listen(this GameObject obj) => obj.AddComponent<EventListener>();

    public static List<string> Warnings(this LogCapture capture)
        => capture.Entries.Where(e => e.Level == LogLevel.Warning).Select(e => e.Message).ToList();

    public static int Count(this List<string> heard, string message)
        => heard.Count(h => h.StartsWith(message + "@", StringComparison.Ordinal) || h.StartsWith(message + ":", StringComparison.Ordinal));
}
