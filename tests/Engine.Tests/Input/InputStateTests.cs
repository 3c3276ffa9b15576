/*
 * Checks how a stepped world turns raw key, stick, joystick and pointer events into per-frame
 * input state. Events are fed to the HeadlessHost or its platform first and become readable
 * through World.Input after the next Step.
 */
namespace Skyfowl.Engine.Tests.Input;

public class InputStateTests
{
    /// <summary>
    /// The second step has no new events, so the pressed flags drop while the held ones stay. The
    /// third reads the release flags instead, and both held flags are false in that same frame.
    /// </summary>
    [Fact]
    public void Presses_and_releases_last_one_frame_while_held_state_carries_over()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;
        var seen = new List<string>();

        host.KeyDown(Key.Left);
        host.Press(100, 50);
        host.Step();
        seen.Add($"{input.GetKeyDown(Key.Left)} {input.GetKey(Key.Left)} {input.PointerPressed} {input.PointerHeld}");
        host.Step();
        seen.Add($"{input.GetKeyDown(Key.Left)} {input.GetKey(Key.Left)} {input.PointerPressed} {input.PointerHeld}");
        host.KeyUp(Key.Left);
        host.Release();
        host.Step();
        seen.Add($"{input.GetKeyUp(Key.Left)} {input.GetKey(Key.Left)} {input.PointerReleased} {input.PointerHeld}");

        Assert.Equal(new[] { "True True True True", "False True False True", "True False True False" }, seen);
        // The release gave no position, so the pointer stays where it was pressed.
        Assert.Equal(new System.Numerics.Vector2(100, 50), input.PointerPosition);
    }

    /// <summary>
    /// The stronger of the two inputs decides, not their sum: Right with the stick at -0.3 gives 1,
    /// where adding them would give 0.7.
    /// </summary>
    [Theory]
    [InlineData(Key.Left, 0f, -1f)]
    [InlineData(Key.None, 0.4f, 0.4f)]
    [InlineData(Key.Right, -0.3f, 1f)]   // a key pushed all the way wins over a lightly pushed stick
    public void The_horizontal_axis_combines_arrow_keys_and_the_stick(Key key, float stick, float expected)
    {
        using var host = new HeadlessHost();
        if (key != Key.None) host.KeyDown(key);
        host.Platform.Horizontal = stick;

        host.Step();

        Assert.Equal(expected, host.World.Input.GetAxis("Horizontal"));
    }

    [Fact]
    public void Named_buttons_map_keys_joystick_and_pointer()
    {
        using var host = new HeadlessHost();
        var input = host.World.Input;

        host.Platform.JoystickButtonDown(0);
        host.KeyDown(Key.Escape);
        host.Step();

        Assert.True(input.GetButtonDown("Submit"));
        Assert.True(input.GetButtonDown("Cancel"));
        Assert.False(input.GetButtonDown("Fire1"));
        // An unknown button name reads as not held instead of throwing.
        Assert.False(input.GetButton("NoSuchButton"));
    }
}
