using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>Keeps its object on the bottom edge of the view as the screen or the camera's zoom changes.</summary>
public class NuvoStickToBottom : Behaviour
{
    public float lastScreenWidth;

    public float lastScreenHeight;

    public float lastCameraOrthographicSize;

    public Camera? targetCamera;

    protected override void OnFrame()
    {
        if (Screen.Width != lastScreenWidth || Screen.Height != lastScreenHeight) AdjustPositions();
        // Every camera here is orthographic.
        if (targetCamera is not null && targetCamera.OrthographicSize != lastCameraOrthographicSize) AdjustPositions();
    }

    public void AdjustPositions()
    {
        targetCamera ??= Camera.Main(World);
        // Recorded even without a camera, so a scene without one is not searched every frame.
        lastScreenWidth = Screen.Width;
        lastScreenHeight = Screen.Height;
        if (targetCamera is null) return;
        float y = targetCamera.ScreenToWorldPoint(new Vector3(Screen.Width, 0f, 20f)).Y;
        lastCameraOrthographicSize = targetCamera.OrthographicSize;
        var position = Transform.Position;
        Transform.Position = new Vector3(position.X, y, position.Z);
    }
}
