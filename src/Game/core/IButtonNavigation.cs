using Skyfowl.Engine;

namespace Skyfowl.Core;

/// <summary>
/// What a section needs from the keypad navigation component on its object: clear every highlight,
/// then highlight one button first.
/// </summary>
public interface IButtonNavigation
{
    void UnhighlightAll();

    void SetActiveButton(Behaviour button);
}
