using System.Text;
using Skyfowl.Audio;
using Skyfowl.Engine;

namespace Skyfowl.Services;

/// <summary>
/// Asks who is playing: a name typed with the keyboard (letters, digits, space, Backspace), or spelt with a
/// gamepad (up and down change the last letter, right adds one, the third button takes one back), or one
/// of the known players picked with Tab, the fourth button or the pointer. Return or the first button
/// signs in; Escape or the second button cancels.
/// </summary>
public class PlayerNameDialog : ServicesOverlay
{
    private const string Alphabet = "ABCDEFGHIJKLMNOPQRSTUVWXYZ0123456789 ";
    private const float RepeatSeconds = 0.22f;

    /// <summary>What the hint says when Return is pressed with no name in the box.</summary>
    public const string NameFirstHint = "type a name first (letters, digits), then Return - Esc: cancel";

    private static readonly Color WarnColor = new(0.72f, 0.12f, 0.08f);

    public UIText? nameText;
    public UIText? hintText;
    public UIButton? okButton;
    public UIButton? cancelButton;

    /// <summary>Buttons for known players; unused ones are hidden.</summary>
    public UIButton[] playerButtons = [];

    private readonly StringBuilder name = new();
    private IReadOnlyList<string> knownPlayers = [];
    private int pickedPlayer = -1;
    private Action<string>? chosen;
    private Action? cancelled;
    private float lastStickMove = -1f;
    private string? hint;
    private Color hintColor;

    public string TypedName => name.ToString();

    protected override bool TypesText => true;

    protected override void OnCreated()
    {
        if (hintText is not null) (hint, hintColor) = (hintText.Text, hintText.Color);
        okButton?.AddClickHandler(Confirm);
        cancelButton?.AddClickHandler(Back);
        for (int i = 0; i < playerButtons.Length; i++)
        {
            int button = i;
            playerButtons[i].AddClickHandler(() => Pick(Math.Max(0, knownPlayers.Count - playerButtons.Length) + button));
        }
    }

    /// <summary>Opens the dialog; exactly one of the two callbacks runs when it closes.</summary>
    public void Ask(IReadOnlyList<string> players, Action<string> onChosen, Action onCancelled)
    {
        knownPlayers = players;
        chosen = onChosen;
        cancelled = onCancelled;
        name.Clear();
        pickedPlayer = -1;
        // The last known player is the likely one; typing replaces it.
        if (players.Count > 0) Pick(players.Count - 1);
        // The buttons offer the most recent hunters; Tab goes through them all.
        int first = Math.Max(0, players.Count - playerButtons.Length);
        for (int i = 0; i < playerButtons.Length; i++)
        {
            bool used = first + i < players.Count;
            playerButtons[i].GameObject.SetActive(used);
            if (used && playerButtons[i].GetComponentInChildren<UIText>(includeInactive: true) is { } label) label.Text = players[first + i];
        }

        OpenOverlay();
        Refresh();
    }

    /// <summary>Puts a known player's name in the box.</summary>
    public void Pick(int index)
    {
        if ((uint)index >= (uint)knownPlayers.Count) return;
        pickedPlayer = index;
        name.Clear().Append(knownPlayers[index]);
        Refresh();
    }

    public void Confirm()
    {
        string typed = name.ToString().Trim();
        if (typed.Length == 0)
        {
            // Return with an empty box would otherwise do nothing at all: say what is missing.
            if (hintText is not null)
            {
                hintText.Text = NameFirstHint;
                hintText.Color = WarnColor;
            }

            return;
        }
        PlayClick();
        var callback = chosen;
        Forget();
        CloseOverlay();
        callback?.Invoke(typed);
    }

    protected override void Back()
    {
        PlayClick();
        var callback = cancelled;
        Forget();
        CloseOverlay();
        callback?.Invoke();
    }

    private void Forget()
    {
        chosen = null;
        cancelled = null;
    }

    protected override void PanelFrame()
    {
        var input = Input;
        bool changed = TypeKeys(input);
        if (input.GetKeyDown(Key.Tab) || input.GetJoystickButtonDown(3))
        {
            if (knownPlayers.Count > 0) Pick((pickedPlayer + 1) % knownPlayers.Count);
        }

        if (input.GetJoystickButtonDown(2) && name.Length > 0)
        {
            name.Length--;
            changed = true;
        }

        changed |= Spell(input);
        if (changed) Refresh();
        if (SubmitPressed()) Confirm();
    }

    private bool TypeKeys(InputState input)
    {
        bool changed = false;
        for (var key = Key.A; key <= Key.Z; key++)
        {
            if (input.GetKeyDown(key)) changed |= Type((char)('A' + (key - Key.A)));
        }

        for (var key = Key.Digit0; key <= Key.Digit9; key++)
        {
            if (input.GetKeyDown(key)) changed |= Type((char)('0' + (key - Key.Digit0)));
        }

        if (input.GetKeyDown(Key.Space) && name.Length > 0) changed |= Type(' ');
        if (input.GetKeyDown(Key.Backspace) && name.Length > 0)
        {
            name.Length--;
            changed = true;
        }

        return changed;
    }

    // The gamepad spells: the stick or the arrow keys change the last letter, right adds a letter.
    private bool Spell(InputState input)
    {
        // The stick itself: the axes would also count the letter keys W, A, S and D, which type here.
        float v = input.Frame.Vertical;
        float h = input.Frame.Horizontal;
        bool up = input.GetKeyDown(Key.Up), down = input.GetKeyDown(Key.Down), right = input.GetKeyDown(Key.Right), left = input.GetKeyDown(Key.Left);
        float now = Time.RealtimeSinceStartup;
        bool stick = now - lastStickMove >= RepeatSeconds;
        if (!up && stick && v > 0.5f) up = true;
        if (!down && stick && v < -0.5f) down = true;
        if (!right && stick && h > 0.5f) right = true;
        if (!left && stick && h < -0.5f) left = true;
        if (!(up || down || right || left)) return false;
        lastStickMove = now;
        if (right) return Append('A');
        if (left)
        {
            if (name.Length == 0) return false;
            name.Length--;
            return true;
        }

        if (name.Length == 0) return Append(up ? 'A' : '9');
        int at = Alphabet.IndexOf(name[^1]);
        int next = at < 0 ? 0 : (at + (up ? 1 : Alphabet.Length - 1)) % Alphabet.Length;
        name[^1] = Alphabet[next];
        return true;
    }

    // Typing over a picked hunter's name starts a new one.
    private bool Type(char c)
    {
        if (pickedPlayer >= 0) name.Clear();
        return Append(c);
    }

    private bool Append(char c)
    {
        if (name.Length >= ServicesDatabase.MaxNameLength) return false;
        name.Append(c);
        pickedPlayer = -1;
        return true;
    }

    private void Refresh()
    {
        if (hintText is not null && hint is not null)
        {
            hintText.Text = hint;
            hintText.Color = hintColor;
        }

        if (nameText is not null) nameText.Text = name.Length == 0 ? "_" : name + (name.Length < ServicesDatabase.MaxNameLength ? "_" : "");
        if (okButton is not null) okButton.Interactable = name.ToString().Trim().Length > 0;
    }

    private static void PlayClick() => SoundFxManager.GetInstance()?.PlayClickSound();
}
