namespace Skyfowl.Engine;

/// <summary>
/// The viewport that shows a design aspect as large as the screen allows, centred, with bars on the
/// two sides that are too long: letterbox bars above and below on a tall screen, pillarbox bars left
/// and right on a wide one.
/// </summary>
public static class AspectFit
{
    public static PixelRect Viewport(float designAspect, int screenWidth, int screenHeight)
    {
        if (screenWidth <= 0 || screenHeight <= 0 || !(designAspect > 0f)) return new PixelRect(0f, 0f, 1f, 1f);
        float screenAspect = screenWidth / (float)screenHeight;
        if (screenAspect > designAspect)
        {
            float width = designAspect / screenAspect;
            return new PixelRect((1f - width) * 0.5f, 0f, width, 1f);
        }

        float height = screenAspect / designAspect;
        return new PixelRect(0f, (1f - height) * 0.5f, 1f, height);
    }
}
