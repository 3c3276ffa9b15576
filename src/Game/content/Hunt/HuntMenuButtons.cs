using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Hunt;

namespace Skyfowl.Content;

/// <summary>The handler of the hunt's own scene buttons on the menu: it hands them to the hunt HUD.</summary>
public sealed class HuntMenuButtons : IButtonHandler
{
    public override void HandleButtonClick(Behaviour button)
    {
        var hud = GUIManager.instance;
        if (hud is null) return;
        switch (button.GameObject.Name)
        {
            case TitleScene.PlayButtonName:
                hud.Play();
                break;
        }
    }
}
