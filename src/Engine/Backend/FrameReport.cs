namespace Skyfowl.Engine;

/// <summary>One frame's figures: the engine's step (with sound) and the drawing (with the present).</summary>
public readonly record struct FrameReport(int Frame, double UpdateSeconds, double DrawSeconds, int TextureSwitches, int ItemsDrawn);
