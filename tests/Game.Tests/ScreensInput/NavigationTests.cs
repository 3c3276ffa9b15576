/*
 * Checks how a ButtonController moves the highlight between buttons by arrow key or stick, and
 * when it must hold still. Row builds four linked buttons in a ButtonScene and steps one frame,
 * after which A is active. The tests send input through the headless host and compare two separate
 * things: the controller's active button and the buttons whose highlighter is really lit. Row does
 * not dispose its scene, so each test takes it over with a using declaration.
 */
using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Game.Tests.ScreensInput;

[Collection("Game statics")]
public sealed class NavigationTests
{
    /// <summary>A row A - B - C - D under one navigation component, neighbours set both ways.</summary>
    private sealed class Row
    {
        public readonly ButtonScene Scene = new();
        public readonly ButtonController Controller;
        public readonly GenericButton[] Buttons;

        public Row()
        {
            var holder = Scene.World.CreateObject("Board");
            Buttons = new GenericButton[4];
            // The letter and the place both follow from the index: i = 2 gives C at x = -3 + 4 =
            // 1. The buttons are children of the holder, where the controller looks for them.
            for (int i = 0; i < Buttons.Length; i++) Buttons[i] = Scene.Button<GenericButton>(((char)('A' + i)).ToString(), new Vector2(-3f + 2f * i, 0f), holder.Transform);
            // A second pass is needed because a button's right neighbour does not exist yet while
            // the first loop runs. The ends keep no neighbour on their outer side.
            for (int i = 0; i < Buttons.Length; i++)
            {
                if (i > 0) Buttons[i].tabbingLeft = [Buttons[i - 1]];
                if (i < Buttons.Length - 1) Buttons[i].tabbingRight = [Buttons[i + 1]];
            }

            // Added once the buttons and their links exist, so that the first frame can make the
            // first child active.
            Controller = holder.AddComponent<ButtonController>();
            Scene.Host.Step();
        }

        /// <summary>
        /// Joins the names of all lit buttons, so a highlight left behind shows up as "AB" and none
        /// at all as an empty string.
        /// </summary>
        public string Highlighted => string.Join("", Buttons.Where(b => b.highlighter!.GameObject.ActiveSelf).Select(b => b.Name));

        public string Active => Controller.activeButton?.Name ?? "none";
    }

    [Fact]
    public void Held_right_key_moves_at_once_then_every_fifth_of_a_second()
    {
        var row = new Row();
        using var scene = row.Scene;
        var trail = new List<string>();

        scene.Host.KeyDown(Key.Right);
        // Fifteen frames are half a second, enough for the move at once and two repeats.
        for (int i = 0; i < 15; i++)
        {
            scene.Host.Step();
            trail.Add(row.Active);
        }

        scene.Host.KeyUp(Key.Right);

        // Frames of 1/30 s: the held key repeats once 0.2 s (6 frames, give or take the rounding of
        // game time) have passed since the last move.
        Assert.Equal(["B", "B", "B", "B", "B", "B", "C"], trail.Take(7));
        // A second interval of 6 or 7 frames after the move to C at index 6 gives 12 or 13.
        Assert.InRange(trail.IndexOf("D"), 12, 13);
        Assert.Equal("D", row.Highlighted);
    }

    [Fact]
    public void First_child_starts_highlighted_and_a_move_without_neighbour_leaves_it_unlit()
    {
        var row = new Row();
        using var scene = row.Scene;
        var start = (row.Active, row.Highlighted);

        // A has no left neighbour. It stays the active button but loses its light, which is why
        // the two values are compared separately.
        scene.Host.PressKey(Key.Left);

        Assert.Equal(("A", "A"), start);
        Assert.Equal(("A", ""), (row.Active, row.Highlighted));
    }

    [Fact]
    public void Return_activates_the_highlighted_button_and_a_handler_may_take_the_move()
    {
        var row = new Row();
        using var scene = row.Scene;
        // Makes the scene's handler answer that it has dealt with the move.
        scene.Handler.tabbingAnswer = true;

        scene.Host.PressKey(Key.Right);
        scene.Host.PressKey(Key.Return);

        // The handler said it moved the highlight itself: the controller did not.
        Assert.Equal("A", row.Active);
        Assert.Equal(["tab right A", "click A @" + (scene.World.Time.FrameCount - 1)], scene.Journal);
    }

    [Fact]
    public void Pointer_use_holds_navigation_until_an_arrow_key_clears_the_old_highlights()
    {
        var row = new Row();
        using var scene = row.Scene;

        // This is the place of C. The click switches to pointer use, and its journal entry is
        // cleared below so that only Return could add another.
        scene.PressHoldRelease(new Vector2(1f, 0f), 1);
        scene.Host.Step();
        scene.Journal.Clear();
        scene.Host.PressKey(Key.Return);
        int clicksInPointerMode = scene.Journal.Count;
        // Lights D by hand as a leftover. The arrow key has to put it out, or Highlighted would
        // read "BD".
        row.Buttons[3].Highlight();
        scene.Host.PressKey(Key.Right);

        Assert.Equal(0, clicksInPointerMode);
        // B is the right neighbour of A, so the click on C did not change where navigation
        // continues from.
        Assert.Equal(("B", "B"), (row.Active, row.Highlighted));
    }

    [Fact]
    public void Open_dialog_holds_navigation_unless_the_button_is_its_own()
    {
        var row = new Row();
        using var scene = row.Scene;
        var dialog = scene.World.CreateObject("Dialog").AddComponent<GenericDialogController>();
        scene.Host.Step();
        // The dialog is declared open through the statics alone, which is what the controller has
        // to go by.
        GenericDialogController.isDialogVisible = true;
        GenericDialogController.currentlyVisibleDialog = dialog;

        scene.Host.PressKey(Key.Right);
        scene.Host.PressKey(Key.Return);
        var whileForeign = (row.Active, scene.Journal.Count);

        // Makes the active button belong to the open dialog. Only A needs this, since the move
        // starts there.
        row.Buttons[0].mButtonHandler = dialog;
        scene.Host.PressKey(Key.Right);

        Assert.Equal(("A", 0), whileForeign);
        Assert.Equal("B", row.Active);
    }

    [Fact]
    public void Diagonal_stick_moves_along_the_larger_axis()
    {
        var row = new Row();
        using var scene = row.Scene;
        // Gives A a different neighbour in each direction, so the result names the axis that won:
        // B for right, D for down.
        row.Buttons[0].tabbingDown = [row.Buttons[3]];

        // Mostly right, a little down: right wins.
        scene.Host.Platform.Horizontal = 0.9f;
        scene.Host.Platform.Vertical = -0.8f;
        scene.Host.Step();
        string afterRight = row.Active;
        scene.Host.Platform.Horizontal = 0f;
        scene.Host.Platform.Vertical = 0f;
        // Eight frames with the stick centred, about 0.27 s, outlast the 0.2 s repeat delay, so
        // the second push is not swallowed.
        scene.Host.Step(8);
        row.Controller.SetActiveButton(row.Buttons[0]);
        // Mostly down: down wins.
        scene.Host.Platform.Horizontal = 0.8f;
        scene.Host.Platform.Vertical = -0.9f;
        scene.Host.Step();

        Assert.Equal(("B", "D"), (afterRight, row.Active));
    }
}
