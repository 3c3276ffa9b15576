using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>The handler of the hunt's own scene buttons on the menu: it hands them to the hunt HUD.</summary>
public sealed class HuntMenuButtons : IButtonHandler
{
    public override void HandleButtonClick(Behaviour button)
    {
        var hud = GUIManager.instance;
        // As every menu button: nothing behind a shown confirm dialog, or in the moment after its answer.
        if (hud is null || ScreenController.IsDialogInTheWay()) return;
        switch (button.GameObject.Name)
        {
            case TitleScene.PlayButtonName:
                hud.Play();
                break;
        }
    }
}
