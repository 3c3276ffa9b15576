using System.Numerics;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.TitleScreen;

[Collection("Game statics")]
public sealed class TitleBoardLayoutTests
{
    // The view is 7 x 5 units each side of the origin: B = -5, L = Lb = -7, R = 7, T = 5.
    // Quit 1 x 1, options 1.2 wide, help 0.8, sound 1, music 1.1, version box extents (1, 0.25).
    [Theory]
    [InlineData("Headless", 6.5f, 3.15f, 5.3f, -5.7f, -4.6f, 6f)]
    // A TV keeps clear of the edges: T - 0.2, R - 0.3, L + 0.5.
    [InlineData("AFTBU001", 6.2f, 2.95f, 5.0f, -5.2f, -4.1f, 5.7f)]
    public void IconsAreLaidOutAlongTheEdgesOfTheGuiView(string deviceModel, float quitX, float rowY, float optionsX, float soundX, float musicX, float versionX)
    {
        using var s = new TitleScreenScene(deviceModel: deviceModel);
        s.Host.StepSeconds(0.5);

        AssertAt(new Vector3(quitX, rowY, -1f), s.QuitIcon);
        AssertAt(new Vector3(optionsX, rowY, -1f), s.OptionsIcon);
        AssertAt(new Vector3(soundX, rowY, -1f), s.SoundToggle.GameObject);
        AssertAt(new Vector3(musicX, rowY, -1f), s.MusicToggle.GameObject);
        AssertAt(new Vector3(versionX, -4.75f, 0.5f), s.VersionText);
        AssertAt(new Vector3(3f, -5f, 2f), s.BottomPlane);
        // This game's title shows no help icon.
        Assert.False(s.HelpIcon.ActiveSelf);
        Assert.True(s.TitleBoard.IsVisible());
    }

    [Fact]
    public void AResizedScreenIsLaidOutAgainOnlyWhileTheBoardIsShown()
    {
        using var s = new TitleScreenScene();
        s.Host.StepSeconds(0.5);
        var gui = s.World.Find("GUICamera")!.GetComponent<Skyfowl.Engine.Camera>()!;

        s.Host.Platform.Resize(1400, 800);
        s.Host.Step();
        float wideRight = gui.ScreenToWorldPoint(new Vector3(1400f, 800f, 0f)).X;
        Assert.NotEqual(7f, wideRight, 3);
        Assert.Equal(wideRight - 0.5f, s.QuitIcon.Transform.Position.X, 3);

        s.Screen.ShowOptionsBoard();
        s.Host.StepSeconds(0.5);
        Assert.False(s.TitleBoard.GameObject.ActiveSelf);
        s.Host.Platform.Resize(1120, 800);
        s.Host.Step(3);
        // Hidden: the icons keep the wide layout, relative to the board.
        Assert.Equal(wideRight - 0.5f, s.QuitIcon.Transform.LocalPosition.X, 3);

        s.Screen.ShowTitleBoard();
        s.Host.StepSeconds(0.5);
        AssertAt(new Vector3(6.5f, 3.15f, -1f), s.QuitIcon);
    }

    private static void AssertAt(Vector3 expected, Skyfowl.Engine.GameObject obj)
    {
        var p = obj.Transform.Position;
        Assert.Equal(expected.X, p.X, 3);
        Assert.Equal(expected.Y, p.Y, 3);
        Assert.Equal(expected.Z, p.Z, 3);
    }
}
