using Detective.Story;
using Detective.Ui;

namespace Detective.Screens;

/// <summary>
/// A location's marker on the map (and a cell of the inventory grid): its name, the speech panel of its
/// running exchange, its picture and the ring it wears while it is a next target.
/// </summary>
public sealed class UILocationItem : Component, ITargetMarker
{
    public Label Name = null!;

    /// <summary>On a marker, the speech label of the active chat; its parent is the speech panel.</summary>
    public Label Description = null!;
    public Image Avatar = null!;
    public SlidingPanel? DetailPanel;
    public UIMap? UiMap;
    public NodeTemplate? Opener;
    public Node Ring = null!;

    /// <summary>The control a player touches; pressing it runs <see cref="OpenChat"/> on a marker.</summary>
    public Button? Touch;

    /// <summary>Bound to a marker: opens the map chat popup for this location.</summary>
    public void OpenChat()
    {
        Scene.Services.Log.Log("Button Clicked");
        if (Opener is null)
        {
            return;
        }

        var window = Scene.Popups.Open(Opener);
        MapOfChatManager()?.Setup(Name.Text, window.Node);
    }

    /// <summary>Talks to (or enters) the map's current location, then slides this item's panel to its detail pane.</summary>
    public void OpenChatInternal()
    {
        MapOfChatManager()?.OpenChat();
        DetailPanel?.ShowSecond();
    }

    /// <summary>Bound to an inventory cell: shows this item in the inventory's detail area.</summary>
    public void OpenInventoryDetails()
    {
        if (GameManagerChat()?.UiInventory is UIInventory { IsDestroyed: false } inventory)
        {
            inventory.SelectItem(Name.Text);
        }
    }

    public void SetTargetRing(bool on) => Ring.SetActive(on);

    private static Engine.ChatManager? GameManagerChat() => Flow.GameManager.Instance?.ChatManager;

    private static UIMap? MapOfChatManager() => GameManagerChat()?.UiMap is UIMap { IsDestroyed: false } map ? map : null;
}
