using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Flow;

/// <summary>The content of the generic popup: a titled message with an avatar, an OK button and an optional price.</summary>
public sealed class UIGenericPopUp : Component
{
    public Label Name = null!;
    public Label Tittle = null!;
    public Label Description = null!;
    public Label TopBarTittle = null!;
    public Label OkButtonText = null!;
    public Image Avatar = null!;
    public Button OkButton = null!;

    /// <summary>Shown beside OK while OK carries out something (a confirmation); closes the popup and does nothing else.</summary>
    public Button CancelButton = null!;
    public Image Icon = null!;
    public Label Amount = null!;

    /// <summary>Groups icon and amount; hidden until an open with a sprite shows it.</summary>
    public Node AmountBg = null!;

    /// <summary>What OK does; none means nothing. Setting one makes the popup a confirmation, which the player may cancel.</summary>
    public Action? ActionMethod
    {
        get;
        set
        {
            field = value;
            CancelButton?.SetActive(value is not null);
        }
    }

    /// <summary>The window showing this content; closing the popup means closing it.</summary>
    public PopupWindow Popup = null!;

    public void Activate() => ActionMethod?.Invoke();

    /// <summary>Makes OK close the popup; a notice has nothing to cancel.</summary>
    public void AddCloseToButton()
    {
        ActionMethod = Popup.Close;
        CancelButton?.SetActive(false);
    }

    /// <summary>Marks OK as the button that destroys something, in the colour every destructive button has.</summary>
    public void MarkDestructive() => OkButton.Background = PopupTemplates.DestructiveColor;

    protected internal override void Awake()
    {
        Popup = Node.GetComponent<PopupWindow>() ?? Node.AddComponent<PopupWindow>();
        OkButton.Clicked += Activate;
        if (CancelButton is not null)
        {
            CancelButton.Clicked += Popup.Close;
        }
    }
}
