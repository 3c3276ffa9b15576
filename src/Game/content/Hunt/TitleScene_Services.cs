using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Popups;
using Skyfowl.Screens;
using Skyfowl.Services;

namespace Skyfowl.Content;

public static partial class TitleScene
{
    /// <summary>
    /// The game services on the title board (sign in, or the leaderboard and the achievements once signed
    /// in, under PLAY) and the floating score numbers over the field.
    /// </summary>
    private static void AddGameServices(World world, HuntArt art, GameObject board, GenericButton play, GameObject screen, SkyfowlTitleScreenController title)
    {
        ServicesScene.Ensure(world, art.Content);
        var set = world.CreateObject("ButtonsSetWithLeaderboard", board.Transform);
        var plainSet = world.CreateObject("ButtonsSet", board.Transform);
        var login = SceneButton<RubberButton>(world, art, GameServicesManager.LoginButtonName, set, "SIGN IN", new Vector2(0f, -2.05f), new Vector2(1.05f, 0.72f), 0.28f);
        var leaderboard = SceneButton<RubberButton>(world, art, GameServicesManager.LeaderboardButtonName, set, "SCORES", new Vector2(-1.3f, -2.05f), new Vector2(0.85f, 0.72f),
            0.28f);
        var achievements = SceneButton<RubberButton>(world, art, GameServicesManager.AchievementButtonName, set, "MEDALS", new Vector2(1.3f, -2.05f), new Vector2(0.85f, 0.72f),
            0.28f);
        achievements.mButtonHandler = set.AddComponent<AchievementButtonHandler>();
        // Until a sign-in is confirmed only the sign-in button shows.
        leaderboard.GameObject.SetActive(false);
        achievements.GameObject.SetActive(false);
        title.buttonsSetWithLeaderboard = set;
        title.buttonsSet = plainSet;
        title.leaderboardIcon = leaderboard.GameObject;

        Neighbours(login, up: play);
        Neighbours(leaderboard, up: play, right: achievements);
        Neighbours(achievements, up: play, left: leaderboard);
        play.tabbingDown = [login, leaderboard, achievements];
        screen.GetComponent<ButtonController>()?.listOfButtons.AddRange([login, leaderboard, achievements]);

        AddScoreFloater(world);
    }

    /// <summary>Score popups made at the build: more than a hunt ever shows at once.</summary>
    private const int ScorePopupsAhead = 8;

    private static void AddScoreFloater(World world)
    {
        var template = world.CreateTemplate("ScorePopupItem");
        // One floats up at every hit: dead ones are made again rather than anew.
        template.RecyclesCopies = true;
        var item = template.AddComponent<ScorePopupItem>(s => s.riseBy = new Vector3(0f, 3f, 0f));
        var gold = new Color(1f, 0.86f, 0.3f);
        var shadow = new Color(0.22f, 0.13f, 0.05f, 0.9f);
        item.myShadowTextMeshLeft = FloaterText(world, "ShadowLeft", template, new Vector3(-0.08f, -0.08f, 0.05f), shadow, 60);
        item.myShadowTextMeshRight = FloaterText(world, "ShadowRight", template, new Vector3(0.08f, -0.08f, 0.05f), shadow, 60);
        item.myTextMesh = FloaterText(world, "Text", template, Vector3.Zero, gold, 61);
        world.CreateObject("ScoreFloater").AddComponent<ScoreFloater>(f => f.scorePopupTemplate = template);
        world.MakeCopiesAhead(template, ScorePopupsAhead);
    }

    private static TextMesh FloaterText(World world, string name, GameObject parent, Vector3 position, Color color, int order)
    {
        var obj = world.CreateObject(name, parent.Transform);
        obj.Transform.LocalPosition = position;
        return obj.AddComponent<TextMesh>(t =>
        {
            t.Text = "0";
            t.CharacterSize = 2.2f;
            // Rasterised for the play framing: 40 units over the window's height.
            t.FontSize = 2.2f * 20f;
            t.Anchor = TextOrigin.MiddleCenter;
            t.Alignment = LineAlignment.Center;
            t.Color = color;
            t.SortingOrder = order;
            if (color.A > 0.95f)
            {
                t.OutlineColor = new Color(0.22f, 0.13f, 0.05f);
                t.OutlineWidth = 2f;
            }
        });
    }
}

/// <summary>The achievements button: the manager shows them, or signs the player in first.</summary>
public sealed class AchievementButtonHandler : IButtonHandler
{
    public override void HandleButtonClick(Behaviour button)
    {
        if (ScreenController.IsDialogInTheWay()) return;
        GameServicesManager.GetInstance()?.OnAchievementButtonClicked();
    }
}
