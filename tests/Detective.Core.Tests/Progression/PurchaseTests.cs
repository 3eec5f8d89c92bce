/*
 * Tests a progression step that sells an entity for a currency. Executing the step compares the
 * balance with the price and opens either an offer or a notice; pressing Ok on an offer checks the
 * balance again before it pays. The tests set the rig's Coins, execute the step, press the
 * buttons, and check the balance, the available items and the open popups.
 */
using Detective.Flow;
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class PurchaseTests : IDisposable
{
    /// <summary>
    /// Only Ada starts available, so Key can enter AvailableItems only by being bought.
    /// </summary>
    private readonly ProgressionRig _rig = new(StoryOf("Manor", [Entity("Ada"), Entity("Key", AICharacterType.item, e => e.Sprite = "art/key.png")], "Ada"));

    private readonly ChatProgressionStep _offer = new()
    {
        CharacterToAffect = "Key",
        TypeOfAffectedCharacter = AICharacterType.item,
        PurchaseItem = true,
        PurchasePrice = 25,
        PurchaseCurrency = "Coins",
    };

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void An_affordable_entity_is_offered_with_price_and_ok_pays_makes_it_available_and_closes()
    {
        // Exactly the price, the lowest balance that still gets an offer; paying leaves 25 - 25 =
        // 0.
        _rig.Coins.Amount = 25;

        _offer.Execute("x", _rig["Ada"]);

        var popup = _offer.currentPopUp!;
        Assert.Equal(("Key", "Purchase", "Purchase", "Do you want to purchase: <#FF007F>Key\n<#FFFFFF>You have 25 Coins."), (popup.Name.Text, popup.Tittle.Text, popup.TopBarTittle.Text, popup.Description.Text));
        Assert.Equal(("art/key.png", "art/coin.png", "25", "Ok"), (popup.Avatar.Picture, popup.Icon.Picture, popup.Amount.Text, popup.OkButtonText.Text));
        Assert.True(popup.AmountBg.ActiveSelf);
        _rig.Tick(0.5);

        Assert.True(popup.OkButton.Press());

        Assert.Equal(0, _rig.Coins.Amount);
        Assert.Equal([_rig["Key"]], _rig.Chat.AvailableItems);
        Assert.False(popup.Popup.IsOpenOrOpening);
    }

    [Fact]
    public void One_coin_short_gets_a_notice_whose_ok_only_closes_it()
    {
        _rig.Coins.Amount = 24;

        _offer.Execute("x", _rig["Ada"]);

        // The notice is not kept in the step's currentPopUp, which stays null as asserted below,
        // so it has to be fetched from the scene's active popups.
        var popup = Assert.Single(_rig.Scene.Popups.ActivePopups).Node.GetComponent<UIGenericPopUp>()!;
        Assert.Equal(("Key", "Not enough currency", "Not enough currency", "You do not have enough currency\nIt costs 25 Coins and you have 24."), (popup.Name.Text, popup.Tittle.Text, popup.TopBarTittle.Text, popup.Description.Text));

        // The price beside the currency's icon, as on the offer.
        Assert.True(popup.AmountBg.ActiveSelf);
        Assert.Equal(("art/coin.png", "25"), (popup.Icon.Picture, popup.Amount.Text));
        Assert.False(popup.CancelButton.ActiveSelf);
        Assert.Null(_offer.currentPopUp);
        _rig.Tick(0.5);

        Assert.True(popup.OkButton.Press());

        Assert.Equal(24, _rig.Coins.Amount);
        Assert.Empty(_rig.Chat.AvailableItems);
        Assert.Empty(_rig.Scene.Popups.ActivePopups);
    }

    [Fact]
    public void An_unknown_currency_offers_nothing_and_says_so()
    {
        // The rig's catalogue lists Coins alone, so this name cannot be resolved.
        _offer.PurchaseCurrency = "Gems";

        _offer.Execute("x", _rig["Ada"]);

        Assert.Empty(_rig.Scene.Popups.ActivePopups);
        Assert.Contains(_rig.Errors, e => e.Contains("PurchaseCurrency \"Gems\" names no currency", StringComparison.Ordinal));
    }

    [Fact]
    public void Of_two_open_offers_only_the_one_still_affordable_is_paid()
    {
        _rig.Coins.Amount = 25;
        // A copy with its own popup and executed state. Executing _offer twice would not do, since
        // a step runs once unless it may run indefinitely.
        var second = new ChatProgressionStep(_offer);
        _offer.Execute("x", _rig["Ada"]);
        second.Execute("x", _rig["Ada"]);
        var (first, other) = (_offer.currentPopUp!, second.currentPopUp!);
        _rig.Tick(0.5);

        // Both offers opened at a balance of 25. The first press takes it to 0; the second finds 0
        // against a price of 25, closes its offer and opens the notice instead of paying.
        Assert.True(first.OkButton.Press());
        Assert.True(other.OkButton.Press());

        // The balance stops at 0 and does not fall to -25.
        Assert.Equal(0, _rig.Coins.Amount);
        Assert.False(other.Popup.IsOpenOrOpening);
        var notice = Assert.Single(_rig.Scene.Popups.ActivePopups).Node.GetComponent<UIGenericPopUp>()!;
        Assert.Equal("Not enough currency", notice.Tittle.Text);
    }
}
