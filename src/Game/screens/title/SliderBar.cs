using System.Numerics;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// A value bar whose thumb the player drags along the slider's collider. While dragged it broadcasts
/// <see cref="messageToSend"/> with the value to the whole scene and redraws itself, either by posing a
/// clip of its own clip player or by tinting and stretching its "Bar" sprite.
/// </summary>
public class SliderBar : Behaviour
{
    private const float RayLength = 100f;

    public float maxValue = 100f;

    /// <summary>Placeholder until a value is set; a negative value draws as 0.</summary>
    public float value = -999989888f;

    private SpriteRenderer? bar;

    public bool isDragged;

    /// <summary>The "Bar" child's local scale when created: its full length.</summary>
    public Vector2 scalingFactor = new(1f, 1f);

    public GameObject? thumb;

    /// <summary>When set, the bar is drawn by posing this clip of the object's clip player.</summary>
    public string animationName = "";

    public Color startColor = Color.Green;
    public Color midColor = Color.Yellow;
    public Color endColor = Color.Red;

    public string messageToSend = "OnSliderValueChanged";

    public bool isInteractable = true;

    /// <summary>Editor-set; else found at the first frame (see <see cref="FindCamera"/>).</summary>
    public Camera? cam;

    private BoxCollider? track;
    private ClipPlayer? clips;

    // The value last broadcast and its box: holding the thumb still sends the same box again.
    private float boxedValue = float.NaN;
    private object? valueBox;

    protected override void OnCreated()
    {
        var barObject = Transform.Find("Bar")?.GameObject;
        bar = barObject?.GetComponent<SpriteRenderer>();
        if (barObject is not null)
        {
            var scale = barObject.Transform.LocalScale;
            scalingFactor = new Vector2(scale.X, scale.Y);
        }

        thumb = Transform.Find("Thumb")?.GameObject;
        track = GetComponent<BoxCollider>();
        clips = GetComponent<ClipPlayer>();
    }

    // Cameras of the scene may be built after the slider, so the search waits for the first frame.
    protected override void OnFirstFrame()
    {
        if (!cam.IsAlive()) cam = FindCamera();
    }

    /// <summary>The object's own camera; else the last camera whose name begins with "GUI"; else the main camera.</summary>
    private Camera? FindCamera()
    {
        var own = GetComponent<Camera>();
        if (own is not null) return own;
        Camera? gui = null;
        foreach (var camera in World.FindObjectsOfType<Camera>())
        {
            if (camera.Name.StartsWith("GUI", StringComparison.Ordinal)) gui = camera;
        }

        return gui ?? Camera.Main(World);
    }

    protected override void OnFrame()
    {
        if (!isInteractable) return;
        var input = Input;
        if (!input.PointerHeld)
        {
            // The music slider stays quiet: the music itself tells the player the new volume.
            if (isDragged && !Name.Contains("Music", StringComparison.Ordinal)) SoundFxManager.GetInstance()?.PlayClickSound();
            isDragged = false;
            return;
        }

        // A camera of an unloaded scene is replaced; a slider that found none stays inert.
        if (cam is { IsDestroyed: true }) cam = FindCamera();
        var camera = cam;
        if (camera is null) return;

        if (!isDragged)
        {
            // A drag starts with a press on the thumb itself (not a press held elsewhere and slid onto it), and
            // only with one that nothing drawn over the bar took: an ad, a dialog's panel.
            if (!input.PointerPressed || PointerRouter.Of(World).PressReceiver is { PointerPriority: > PointerRouter.ColliderPriority }) return;
            if (!World.GetOrAddSystem<PhysicsSystem>().ScreenRaycast(camera, input.PointerPosition, out var hit, RayLength)) return;
            if (!IsOnThumb(hit.Transform)) return;
            isDragged = true;
            Log.Debug("SliderBar::Update on " + Name + " - " + hit.GameObject.Name + " is clicked by mouse ");
        }

        float width = TrackWidth();
        if (width > 0f)
        {
            float pointerX = camera.ScreenToWorldPoint(new Vector3(input.PointerPosition, 0f)).X;
            value = Math.Clamp(maxValue * (pointerX - Transform.Position.X) / width, 0f, Math.Max(0f, maxValue));
        }

        World.Messages.SendToAll(messageToSend, Boxed(value), false);
        UpdateBar();
    }

    /// <summary>Moves the value by <paramref name="delta"/> (within 0 and the maximum) as a drag would: broadcast, then redrawn.</summary>
    public void Nudge(float delta)
    {
        if (!isInteractable) return;
        value = Math.Clamp(Math.Max(0f, value) + delta, 0f, Math.Max(0f, maxValue));
        World.Messages.SendToAll(messageToSend, Boxed(value), false);
        UpdateBar();
    }

    private bool IsOnThumb(Transform? hit)
    {
        if (thumb is null) return false;
        for (var t = hit; t is not null; t = t.Parent)
        {
            if (t.GameObject == thumb) return true;
        }

        return false;
    }

    private object Boxed(float v)
    {
        if (valueBox is null || !v.Equals(boxedValue))
        {
            valueBox = v;
            boxedValue = v;
        }

        return valueBox;
    }

    /// <summary>World width of the slider's collider; 0 without one.</summary>
    private float TrackWidth() => track is { IsDestroyed: false } ? track.Bounds.Size.X : 0f;

    public float GetMaxValue() => maxValue;

    public void SetValue(float newValue)
    {
        value = newValue;
        UpdateBar();
    }

    public float GetNormalizedValue() => value / maxValue;

    public int GetPercentValue() => (int)MathF.Round(value / maxValue * 100f);

    public void SetMaxValue(float newMaxValue) => maxValue = newMaxValue;

    public void UpdateBar()
    {
        if (value < 0f) value = 0f;
        if (!(maxValue > 0f)) return;

        if (!string.IsNullOrEmpty(animationName))
        {
            if (clips is not null)
            {
                float length = DefaultClipLength(clips);
                clips.Sample(animationName, value <= 0f ? length : (1f - value / maxValue) * length);
            }

            if (thumb is not null)
            {
                float scaleX = 1f;
                for (var t = Transform; t is not null; t = t.Parent) scaleX *= t.LocalScale.X;
                float localWidth = scaleX != 0f ? TrackWidth() / scaleX : 0f;
                var p = thumb.Transform.LocalPosition;
                thumb.Transform.LocalPosition = new Vector3(localWidth * value / maxValue, p.Y, p.Z);
            }

            return;
        }

        if (bar is null) return;
        float half = maxValue / 2f;
        bar.Color = value > half
            ? Color.Lerp(midColor, startColor, (value - half) / half)
            : Color.Lerp(midColor, endColor, (half - value) / half);
        bar.Transform.LocalScale = new Vector3(scalingFactor.X * value / maxValue, 1f, 1f);
        // The knob rides on the end of the bar, where the player grabs it.
        if (thumb is not null && bar.Sprite is { } sprite)
        {
            var p = thumb.Transform.LocalPosition;
            thumb.Transform.LocalPosition = new Vector3(sprite.WorldSize.X * scalingFactor.X * value / maxValue, p.Y, p.Z);
        }
    }

    /// <summary>The clip the player starts by itself, else its first clip.</summary>
    private static float DefaultClipLength(ClipPlayer player)
    {
        var clip = string.IsNullOrEmpty(player.AutoPlayClip) ? null : player.GetClip(player.AutoPlayClip);
        if (clip is null && player.Clips.Count > 0) clip = player.Clips[0];
        return clip?.Length ?? 0f;
    }
}
