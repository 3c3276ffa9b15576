using Skyfowl.Engine;

namespace Skyfowl.Popups;

/// <summary>
/// Plays queued popups one at a time. The queue is a stack: popups queued while one plays are played
/// newest first once it ends.
/// </summary>
public class NuvoPopupManager : Behaviour
{
    private readonly Stack<PopupSet> popupSets = new();

    private PopupSet? currentPopupSet;

    // Sets that have played, for the next popups: a level-up popup would make a new one otherwise.
    private readonly Stack<PopupSet> spareSets = new();

    // Made once: every level-up popup would make a new one otherwise.
    private Action<NuvoPopup>? onCompleted;

    internal PopupSet? Current => currentPopupSet;

    internal int QueuedCount => popupSets.Count;

    public bool AddPopup(NuvoPopup popup, object? param = null, object? param2 = null)
    {
        var set = spareSets.Count > 0 ? spareSets.Pop() : new PopupSet();
        (set.popup, set.parameter, set.parameter2, set.isStarted, set.isFinished) = (popup, param, param2, false, false);
        popup.onPopupCompletedCallback = onCompleted ??= OnPopupCompletedCallback;
        popupSets.Push(set);
        PlayNext();
        return true;
    }

    public bool PlayNext()
    {
        if (currentPopupSet is { isStarted: true, isFinished: false } || popupSets.Count == 0) return false;
        var set = popupSets.Pop();
        if (currentPopupSet is { isFinished: true } played)
        {
            (played.popup, played.parameter, played.parameter2) = (null, null, null);
            spareSets.Push(played);
        }

        currentPopupSet = set;
        set.isStarted = true;
        var popup = set.popup;
        if (popup is null || popup.IsDestroyed)
        {
            // A popup destroyed while queued has nothing to show: go on with the next.
            set.isFinished = true;
            return PlayNext();
        }

        popup.isCompleted = false;
        popup.parameter = set.parameter;
        popup.parameter2 = set.parameter2;
        popup.Show();
        popup.Play();
        return true;
    }

    public void OnPopupCompletedCallback(NuvoPopup popup)
    {
        // Only the popup now playing may end the current set; a late report of another one is ignored.
        var set = currentPopupSet;
        if (set is null || set.isFinished || set.popup != popup) return;
        set.isFinished = true;
        popup.Hide();
        PlayNext();
    }

    /// <summary>
    /// Stops and hides the popup now playing; queued popups stay queued until the next
    /// <see cref="AddPopup"/> or <see cref="PlayNext"/>.
    /// </summary>
    public void StopAllPopups()
    {
        var set = currentPopupSet;
        if (set is null) return;
        // A stopped popup reports no end, so its set is done here or the queue would wait for it for good.
        set.isFinished = true;
        var popup = set.popup;
        if (popup is null || popup.IsDestroyed) return;
        popup.Stop();
        popup.Hide();
    }
}
