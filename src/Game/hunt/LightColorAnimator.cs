using Skyfowl.Engine;

namespace Skyfowl.Hunt;

/// <summary>
/// Cycles a light through a list of colours, easing towards each; while paused it shows the current
/// colour exactly on the light, text and sprite of its object.
/// </summary>
public class LightColorAnimator : Behaviour
{
    private Light? theLight;
    public Color[]? colorList;
    public Color originalColor;
    public int colorIndex;
    public float changeTime = 1f;
    public float changeTimeCount;
    public float changeSpeed = 1f;
    public bool isPaused;
    public bool isLooping = true;
    public Color currentColor;

    protected override void OnCreated()
    {
    }

    protected override void OnFirstFrame()
    {
        theLight = GetComponent<Light>();
        if (theLight is not null) originalColor = theLight.Color;
    }

    protected override void OnFrame()
    {
        // An empty list has nothing to show; skipping it keeps the frame from failing every time.
        if (colorList is null || colorList.Length == 0) return;
        if (isPaused)
        {
            SetColor();
            return;
        }

        if (changeTime > 0f)
        {
            if (changeTimeCount < changeTime)
            {
                changeTimeCount += Time.DeltaTime;
            }
            else
            {
                changeTimeCount = 0f;
                if (colorIndex < colorList.Length - 1) colorIndex++;
                else if (isLooping) colorIndex = 0;
            }
        }

        SetColor(colorList[colorIndex]);
    }

    public void SetCurrentColorIndex(int index)
    {
        if (colorList is null || colorList.Length == 0) return;
        int count = colorList.Length;
        colorIndex = ((index % count) + count) % count;
        currentColor = colorList[colorIndex];
        SetColor(currentColor);
    }

    public virtual void SetColor(Color color)
    {
        if (theLight is null) return;
        theLight.Color = Color.Lerp(theLight.Color, color, changeSpeed * Time.DeltaTime);
        currentColor = theLight.Color;
    }

    public void SetColor()
    {
        if (colorList is null || colorList.Length == 0) return;
        var color = colorList[colorIndex];
        var text = GetComponent<TextMesh>();
        if (text is not null) text.Color = color;
        var sprite = GetComponent<SpriteRenderer>();
        if (sprite is not null) sprite.Color = color;
        if (theLight is not null) theLight.Color = color;
        currentColor = color;
    }
}
