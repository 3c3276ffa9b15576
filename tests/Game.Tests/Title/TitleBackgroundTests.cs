/*
 * Follows which background textures are loaded while the game moves from menu to levels to another
 * scene. The content is loaded into one host's world and used by a title scene on a second host,
 * so the textures are looked for in the loader's world while the scene objects are looked for in
 * the title's. A local check, Expect, compares both sides after each move.
 */
using Skyfowl.Content;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Game.Tests.Title;

/// <summary>
/// The shared collection keeps these tests from running in parallel with others that use the same
/// static game state.
/// </summary>
[Collection("Game statics")]
public sealed class TitleBackgroundTests
{
    private static readonly string[] Levels = ["bg_level1", "bg_level2", "bg_level3", "bg_level4", "bg_level4_stars"];

    [Fact]
    public void Each_screen_shows_its_own_background_in_with_the_next_one_and_the_others_out()
    {
        // Content as the game loads it: the backgrounds but the menu's wait on the shelf until held.
        using var loader = new HeadlessHost();
        var content = ContentLibrary.Load(loader.World);
        var shelf = content.Backgrounds;
        using var title = new TitleFixture(content: content);
        title.Host.Step(5);

        // A null name means the menu. Otherwise the name's last character picks the texture:
        // "Background2" must show "bg_level2". The level textures are checked both ways, so one
        // left in by mistake fails just like one missing.
        void Expect(string? showing, params string[] inNow)
        {
            foreach (var key in inNow) shelf.WaitFor(key);
            // Waiting only makes the content ready; this upload is done by hand before looking,
            // and again after the scene change below.
            loader.Backend.UploadTextures(loader.World.Textures);
            var shown = Array.Find(title.Controller.backgrounds, b => b is { ActiveSelf: true })!;
            Assert.Equal(showing ?? "MenuBackground", shown.Name);
            Assert.Equal(showing is null ? ContentLibrary.FirstBackground : "bg_level" + showing[^1], shown.GetComponent<SpriteRenderer>()!.Sprite!.Texture);
            Assert.True(loader.World.Textures.Contains(ContentLibrary.FirstBackground));
            foreach (var key in Levels) Assert.True(inNow.Contains(key) == loader.World.Textures.Contains(key), $"{key} in: {!inNow.Contains(key)}");
        }

        Expect(null, "bg_level1");
        title.StartGame();
        Expect("Background1", "bg_level1", "bg_level2");
        title.Controller.levelNumber = 2;
        title.Controller.PrepareLevelStep2();
        title.Host.Step();
        Expect("Background2", "bg_level2", "bg_level3");
        // The levels go round: after the last comes the first. The night's stars come with the last.
        title.Controller.levelNumber = 4;
        title.Controller.PrepareLevelStep2();
        title.Host.Step();
        Expect("Background4", "bg_level4", "bg_level4_stars", "bg_level1");

        // Another scene holds none of them.
        title.Host.LoadScene(ScreenScenes.HelpScene);
        title.Host.StepSeconds(1);
        loader.Backend.UploadTextures(loader.World.Textures);
        Assert.Equal(ScreenScenes.HelpScene, title.World.Scenes.ActiveSceneName);
        Assert.All(Levels, key => Assert.False(loader.World.Textures.Contains(key), key));
    }
}
