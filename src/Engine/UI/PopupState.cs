/*
 * Stages of a popup; Closed is zero, so unset fields start closed.
 */
namespace Skyfowl.Engine;

public enum PopupState
{
    Closed,
    Opening,
    Open,
    Closing,
}
