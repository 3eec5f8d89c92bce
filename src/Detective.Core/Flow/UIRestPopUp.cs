using Detective.Economy;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Flow;

/// <summary>
/// The out-of-energy popup's body: Rest starts a rest in game time, the popup counts it down and says when the
/// energy is back. Closing it leaves the rest running; opening it again shows how long is left.
/// </summary>
public sealed class UIRestPopUp : Component
{
    public const string OutOfEnergyText = "Every question costs one unit of energy, and you have too little left. Rest for {0} and your energy comes back in full.";
    public const string RestingText = "You put your feet up. Your energy comes back in {0}. You may close this and look around meanwhile; questions wait until the rest is over.";
    public const string RestedText = "Rested. Your energy is full again.";

    public Label Tittle = null!;
    public Label Description = null!;
    public Button RestButton = null!;
    public Button LaterButton = null!;
    public PopupWindow Popup = null!;

    private EnergyManager? _energy;
    private bool _rested;

    private static GameManager? Coordinator => GameManager.Instance;

    /// <summary>Rest, or the countdown of the rest under way, or Ok once it is over.</summary>
    public void Rest()
    {
        if (_rested || Coordinator is not { } game)
        {
            Popup.Close();
            return;
        }

        if (!game.EnergyManager.StartRest(game) && !game.EnergyManager.IsResting)
        {
            // Nothing to wait for: the energy is full already.
            Popup.Close();
        }
    }

    protected internal override void Awake()
    {
        RestButton.Clicked += Rest;
        LaterButton.Clicked += Popup.Close;
        if (Coordinator?.EnergyManager is { } energy)
        {
            _energy = energy;
            energy.RestChanged += Show;
        }

        Show(_energy?.RestLeft ?? 0);
    }

    protected internal override void OnDestroy()
    {
        if (_energy is not null)
        {
            _energy.RestChanged -= Show;
        }
    }

    private void Show(int left)
    {
        var energy = _energy;
        var length = energy?.RestSeconds ?? EnergyManager.DefaultRestSeconds;
        if (left > 0)
        {
            Tittle.Text = "Resting";
            Description.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, RestingText, GameManager.FormatTimer(left));
            RestButton.Text = GameManager.FormatTimer(left);
            RestButton.Interactable = false;
            LaterButton.Text = "Close";
            Popup.DefaultButton = LaterButton;
        }
        else if (energy is not null && (_rested || (energy.Energy > 0 && RestButton.Interactable is false)))
        {
            _rested = true;
            Tittle.Text = "Rested";
            Description.Text = RestedText;
            RestButton.Text = "Ok";
            RestButton.Interactable = true;
            LaterButton.SetActive(false);
            Popup.DefaultButton = RestButton;
        }
        else
        {
            Description.Text = string.Format(System.Globalization.CultureInfo.InvariantCulture, OutOfEnergyText, Duration(length));
            Popup.DefaultButton = RestButton;
        }
    }

    /// <summary>A rest's length in words: "a minute", "90 seconds", "2 minutes".</summary>
    public static string Duration(int seconds) => seconds switch
    {
        60 => "a minute",
        _ when seconds > 60 && seconds % 60 == 0 => (seconds / 60).ToString(System.Globalization.CultureInfo.InvariantCulture) + " minutes",
        1 => "a second",
        _ => seconds.ToString(System.Globalization.CultureInfo.InvariantCulture) + " seconds",
    };
}
