using System.Numerics;
using Skyfowl.Engine;

namespace Skyfowl.Screens;

/// <summary>
/// Pages side by side under this object (its direct children). Showing a page moves this object along x
/// so that page stands at the view's centre.
/// </summary>
public class HelpPagePager : Behaviour
{
    private const float DefaultSeconds = 0.3f;

    /// <summary>World x where the shown page is centred.</summary>
    public float centreX;

    /// <summary>Index of the page shown last; -1 before any.</summary>
    public int currentPage = -1;

    public int PageCount => Transform.ChildCount;

    /// <summary>Shows the page that is or holds an object named <paramref name="objectName"/>; false when none does.</summary>
    public bool ShowPageHolding(string objectName, float duration)
    {
        for (int i = 0; i < Transform.ChildCount; i++)
        {
            var page = Transform.GetChild(i);
            if (page.Name == objectName || Holds(page, objectName))
            {
                ShowPage(i, duration);
                return true;
            }
        }

        return false;
    }

    /// <summary>A negative duration moves at once; zero uses a short default slide.</summary>
    public void ShowPage(int index, float duration)
    {
        if (index < 0 || index >= Transform.ChildCount) return;
        currentPage = index;
        var page = Transform.GetChild(index);
        var position = Transform.Position;
        var target = new Vector3(position.X + centreX - page.Position.X, position.Y, position.Z);
        GameObject.StopTweens(TweenKind.Move);
        if (duration < 0f)
        {
            Transform.Position = target;
            return;
        }

        GameObject.MoveTo(target, duration > 0f ? duration : DefaultSeconds, new TweenOptions { Ease = Ease.OutCubic, IgnoreTimeScale = true });
    }

    private static bool Holds(Transform t, string name)
    {
        for (int i = 0; i < t.ChildCount; i++)
        {
            var child = t.GetChild(i);
            if (child.Name == name || Holds(child, name)) return true;
        }

        return false;
    }
}
