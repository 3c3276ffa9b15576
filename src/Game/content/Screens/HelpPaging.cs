using Skyfowl.Core;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Content;

/// <summary>The help screen's page arrows: the previous and next buttons, and the Left and Right keys.</summary>
public sealed class HelpPaging : IButtonHandler
{
    private const float SlideSeconds = 0.35f;

    public HelpPagePager? pager;

    public override void HandleButtonClick(Behaviour button)
    {
        switch (button.GameObject.Name)
        {
            case "PreviousPageButton":
                Turn(-1);
                break;
            case "NextPageButton":
                Turn(1);
                break;
        }
    }

    private void Turn(int by)
    {
        if (pager is null || pager.PageCount == 0) return;
        int page = Math.Clamp(Math.Max(0, pager.currentPage) + by, 0, pager.PageCount - 1);
        pager.ShowPage(page, SlideSeconds);
    }
}
