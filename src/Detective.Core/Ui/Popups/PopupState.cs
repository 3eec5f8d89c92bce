namespace Detective.Runtime;

public enum PopupState
{
    Opening,
    Open,
    Closing,
    Closed,
}
