using System.Numerics;
using Skyfowl.Engine;
using Skyfowl.Screens;

namespace Skyfowl.Consent;

/// <summary>
/// One panel of the consent dialog, shown and hidden by its animator ("On", "Off") as the confirm panels
/// are; the dimmed background belongs to the dialog, not to the panel. Its buttons, left to right, take
/// the keyboard's and the gamepad's focus while the panel is up.
/// </summary>
public class GDPRDialog : ConfirmDialog
{
    /// <summary>The panel's buttons in keyboard order.</summary>
    public UIButton?[] buttons = [];

    /// <summary>The size of the buttons' captions where they have room, in reference pixels.</summary>
    public const float CaptionSize = 28f;

    /// <summary>The focused button, or -1 before a key is used.</summary>
    public int focus = -1;

    protected override void OnCreated()
    {
        base.OnCreated();
        // The dialog dims the screen once for both panels.
        blackAreaAnimator = null;
    }

    protected override void OnFirstFrame()
    {
        animator ??= GetComponent<Animator>();
        Hide();
        GameObject.SetActive(false);
    }

    public new void Show()
    {
        base.Show();
        SetFocus(-1);
    }

    /// <summary>Moves the focus by <paramref name="step"/> buttons; the first key only shows where it is.</summary>
    public void MoveFocus(int step)
    {
        int count = buttons.Length;
        if (count == 0) return;
        SetFocus(focus < 0 ? 0 : ((focus + step) % count + count) % count);
    }

    /// <summary>Clicks the focused button; with none focused yet, the first key shows the focus instead.</summary>
    public void ClickFocused()
    {
        if (focus < 0)
        {
            MoveFocus(0);
            return;
        }

        if (buttons[focus] is { IsDestroyed: false } button) button.Click();
    }

    public void SetFocus(int index)
    {
        focus = index;
        for (int i = 0; i < buttons.Length; i++)
        {
            if (buttons[i] is { IsDestroyed: false } button) button.Transform.Find("Focus")?.GameObject.SetActive(i == index);
        }
    }

    /// <summary>
    /// Fits the panel into the part of the canvas the screen shows (reference pixels): as large as its
    /// design allows, a margin inside the screen, with the texts wrapped to the new width.
    /// </summary>
    public void Fit(Vector2 visible, Vector2 designSize)
    {
        var rect = GetComponent<UIRect>();
        if (rect is null) return;
        var size = new Vector2(MathF.Min(designSize.X, visible.X - 40f), MathF.Min(designSize.Y, visible.Y - 40f));
        rect.SizeDelta = Vector2.Max(size, new Vector2(320f, 300f));
        // Captions shrink to their button rather than run past its ends.
        foreach (var button in buttons)
        {
            if (button is null || button.GetComponent<UIRect>() is not { } own || button.Transform.Find("Text")?.GetComponent<UIText>() is not { } caption) continue;
            float room = rect.SizeDelta.X * (own.AnchorMax.X - own.AnchorMin.X) + own.SizeDelta.X - 24f;
            float wide = World.TextMeasure.LineWidth(caption.Text, CaptionSize);
            caption.FontSize = wide > room ? CaptionSize * room / wide : CaptionSize;
        }

        foreach (var wrapped in GameObject.GetComponentsInChildren<WrappedText>(includeInactive: true))
        {
            var own = wrapped.GetComponent<UIRect>();
            // Texts stretch across the panel less their margins.
            var inset = own is null ? Vector2.Zero : -own.SizeDelta;
            wrapped.SetArea(rect.SizeDelta.X - inset.X, rect.SizeDelta.Y - inset.Y);
        }
    }
}
