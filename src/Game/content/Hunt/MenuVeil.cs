using System.Numerics;
using Skyfowl.Core;
using Skyfowl.Engine;

namespace Skyfowl.Content;

/// <summary>
/// Takes the menu's kit panels away while a board of the title screen is open over them: the kit draws
/// above every camera, so a board could not cover them otherwise.
/// </summary>
public sealed class MenuVeil : Behaviour
{
    public SectionController? board;
    public GameObject?[] panels = [];

    private bool veiled;
    private Vector3 restingPlace;
    private readonly List<GameObject> hidden = new();

    // The board waits at its place in the scene; it counts as open once it has set out from there.
    protected override void OnFirstFrame() => restingPlace = board?.Transform.Position ?? Vector3.Zero;

    protected override void OnLateFrame()
    {
        bool open = board is { IsDestroyed: false } && board.IsVisible() && board.GameObject.ActiveInHierarchy
            && Vector3.Distance(board.Transform.Position, restingPlace) > 0.5f;
        if (open == veiled) return;
        veiled = open;
        if (open)
        {
            hidden.Clear();
            foreach (var panel in panels)
            {
                if (panel is not { ActiveSelf: true }) continue;
                panel.SetActive(false);
                hidden.Add(panel);
            }

            return;
        }

        // Only what this veil took away comes back; the HUD may have changed panels meanwhile.
        foreach (var panel in hidden) panel.SetActive(true);
        hidden.Clear();
    }
}
