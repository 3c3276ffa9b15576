namespace Skyfowl.Screens;

/// <summary>The UI kit's options panel, twin of the help panel.</summary>
public class OrrinUIOptionsDialog : KitPanelDialog
{
}
