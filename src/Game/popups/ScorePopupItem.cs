using System.Globalization;
using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Popups;

/// <summary>
/// A floating score number: zooms in, drifts up and vanishes. Items brought forward together start
/// 0.05 s apart, so a burst of hits reads as a cascade rather than one blot.
/// </summary>
public class ScorePopupItem : Behaviour
{
    public const float Stagger = 0.05f;
    public const float ZoomInSeconds = 0.3f;
    public const float RiseSeconds = 1f;
    public const float ZoomOutSeconds = 0.5f;
    public const float DestroyAfterZoomOutSeconds = 0.2f;

    public TextMesh? myTextMesh;
    public TextMesh? myShadowTextMeshLeft;
    public TextMesh? myShadowTextMeshRight;

    /// <summary>How far the number drifts up while it shows, in world units.</summary>
    public Vector3 riseBy = new(0f, 1.05f, 0f);

    /// <summary>The start offset of the next item brought forward.</summary>
    public static float delay;

    public static void ResetDelay() => delay = 0f;

    // Targets are worth a handful of values: each number's text is made once, not at every hit.
    private static readonly Dictionary<int, string> Texts = new();

    private static string TextOf(int score)
    {
        if (!Texts.TryGetValue(score, out var text)) Texts[score] = text = score.ToString(CultureInfo.InvariantCulture);
        return text;
    }

    protected override void OnFirstFrame()
    {
        delay = Stagger;
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
    }

    public void BringItForward(int score)
    {
        string text = TextOf(score);
        if (myTextMesh is not null) myTextMesh.Text = text;
        if (myShadowTextMeshLeft is not null) myShadowTextMeshLeft.Text = text;
        if (myShadowTextMeshRight is not null) myShadowTextMeshRight.Text = text;
        Transform.LocalScale = new Vector3(0f, 0f, 1f);
        Invoke(nameof(ZoomIn), delay);
        delay += Stagger;
    }

    public void ZoomIn()
    {
        var sounds = SoundFxManager.GetInstance();
        sounds?.Play(sounds.scoreSound);
        GameObject.ScaleTo(Vector3.One, ZoomInSeconds);
        GameObject.MoveTo(Transform.Position + riseBy, RiseSeconds);
        Invoke(nameof(ZoomOut), ZoomInSeconds);
    }

    public void ZoomOut()
    {
        GameObject.ScaleTo(Vector3.Zero, ZoomOutSeconds);
        Destroy(GameObject, DestroyAfterZoomOutSeconds);
    }
}
