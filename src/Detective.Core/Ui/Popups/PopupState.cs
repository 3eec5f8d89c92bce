/*
 * Stages of a popup; closing one while it opens skips Open.
 */
namespace Detective.Ui.Popups;

public enum PopupState
{
    Opening,
    Open,
    Closing,
    Closed,
}
