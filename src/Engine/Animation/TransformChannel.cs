namespace Skyfowl.Engine;

/// <summary>The transform property a curve drives, in the animated transform's local space.</summary>
public enum TransformChannel
{
    PositionX,
    PositionY,
    PositionZ,

    /// <summary>Local Euler angle in degrees.</summary>
    EulerX,
    EulerY,
    EulerZ,
    ScaleX,
    ScaleY,
    ScaleZ,
}
