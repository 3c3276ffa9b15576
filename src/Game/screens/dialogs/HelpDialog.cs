namespace Skyfowl.Screens;

/// <summary>The UI kit's help panel.</summary>
public class HelpDialog : KitPanelDialog
{
}
