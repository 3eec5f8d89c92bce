using System.Collections;
using System.Globalization;
using Detective.Diagnostics;
using Detective.Runtime;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;

namespace Detective.Engine;

/// <summary>
/// The hire button: offers the owner for a price (100 early on, later what the owner itself names)
/// and, once paid (in energy, or in the button's currency when it names one), turns it into an available character.
/// </summary>
public sealed class HireCharacterUIAction : BaseCharacterUIActionButton
{
    /// <summary>The price while the owner's log is shorter than <see cref="LogEntriesBeforeAsking"/>.</summary>
    public const int OpeningPrice = 100;

    /// <summary>From this many log entries on, the owner is asked for its price.</summary>
    public const int LogEntriesBeforeAsking = 3;

    /// <summary>What the player is told when the price question brought back no price.</summary>
    public const string PriceUnknownTitle = "For hire";
    public const string PriceUnknownText = "The price could not be learned. Please try again.";

    /// <summary>Set when the hire went through.</summary>
    public bool HasBeenHired;

    // The price question takes a round trip; a second press meanwhile asks nothing more.
    private bool _askingPrice;

    private AICharacter Owner => Info.Owner ?? throw new InvalidOperationException("An action button needs the entity it belongs to.");

    /// <summary>Offered until the hire went through: a hired helper is a character, and a second offer would take the price again.</summary>
    public override bool ShouldShow() => !HasBeenHired && Owner.AiCharacterType != AICharacterType.character;

    /// <summary>Works out the price, asking the owner when it has talked enough, then opens the offer.</summary>
    public override void Activate()
    {
        if (_askingPrice)
        {
            return;
        }

        var owner = Owner;
        if (owner.GetChatsLos() < LogEntriesBeforeAsking)
        {
            Amount = OpeningPrice;
            OpenOffer();
            return;
        }

        var game = ActionPopups.Coordinator;
        Dictionary<string, AICharacter>? availables = null;
        Dictionary<string, AICharacter>? all = null;
        var seller = game.GetCharacterAndDictionaries(ref availables, ref all, owner.Name) ?? owner;
        var question = "\n\n" + Info.AdditionalInfo + "\n\n";

        // The blocking send would freeze the window; it runs on a worker and the offer follows on the game thread.
        // The question is composed here, so the worker never reads a memory the game thread goes on changing.
        _askingPrice = true;
        var chat = Component.IsAlive(UiChat) ? UiChat : null;
        chat?.AddPoints();
        var ask = Task.Run(seller.OpenAI.PrepareMessageNew(question));
        game.StartRoutine(OfferWhenPriced(ask, chat));
    }

    /// <summary>OK of the hire offer: pays and makes the owner an available character.</summary>
    public void Hired()
    {
        var game = ActionPopups.Coordinator;
        var currency = Info.Currency;
        if (currency.Length > 0)
        {
            if (!game.CurrencyManager.CanAfford(currency, Amount))
            {
                CurrentGenericPopUp?.Popup.Close();
                game.OpenGenericPopUpSimple(Owner.Name, "Not enough currency", "Not enough currency",
                    "You do not have enough currency\n" + game.CurrencyManager.ShortfallLine(currency, Amount), null, "Ok", null, 0);
                return;
            }

            game.CurrencyManager.Spend(currency, Amount);
        }
        else if (!game.EnergyManager.HasEnoughEnergy(Amount))
        {
            game.OutOfEnergy();
            return;
        }
        else
        {
            game.EnergyManager.UseEnergy(Amount);
        }

        CurrentGenericPopUp?.Popup.Close();
        HasBeenHired = true;
        var owner = Owner;
        var chat = game.ChatManager;
        if (!chat.AllCharacters.Contains(owner))
        {
            chat.AllCharacters.Add(owner);
        }

        chat.AllCharactersDictionary[owner.Name] = owner;
        owner.AiCharacterType = AICharacterType.character;
        chat.AddCharacterToAvailables(owner.Name);
        chat.AllLocations.Remove(owner);
        chat.AllLocationsDictionary.Remove(owner.Name);
        game.CloseAllPopups();
    }

    private IEnumerator OfferWhenPriced(Task<string> ask, UIChatManager? chat)
    {
        try
        {
            yield return new WaitUntil(() => ask.IsCompleted);
        }
        finally
        {
            _askingPrice = false;
        }

        if (Component.IsAlive(chat))
        {
            chat.RemovePoints();
        }

        var log = ActionPopups.Coordinator.ChatManager.DebugLog;
        if (!ask.IsCompletedSuccessfully)
        {
            log.LogError($"Asking {Owner.Name} for a price failed: {ask.Exception?.GetBaseException().Message ?? "cancelled"}");
            ActionPopups.Notice(Owner, PriceUnknownTitle, PriceUnknownText);
            yield break;
        }

        log.Log("Asking for sale: " + ask.Result);
        var prices = ActionPopups.Coordinator.WordTools.OnlyNumbersSeparated(ask.Result);
        if (prices.Length == 0)
        {
            // No answer (the service failed) or one naming no number: an offer now would be a free hire.
            log.LogWarning($"{Owner.Name} named no price; no offer was opened.");
            ActionPopups.Notice(Owner, PriceUnknownTitle, PriceUnknownText);
            yield break;
        }

        Amount = prices.Min();

        log.Log("Amount: " + Amount.ToString(CultureInfo.InvariantCulture));
        OpenOffer();
    }

    private void OpenOffer()
    {
        var owner = Owner;
        var cost = "Are you sure you want to hire  this person? Cost: " + Amount.ToString(CultureInfo.InvariantCulture);
        if (Info.Currency.Length > 0)
        {
            cost += " " + Info.Currency + "\n" + ActionPopups.Coordinator.CurrencyManager.HoldingLine(Info.Currency);
        }

        CurrentGenericPopUp = ActionPopups.Offer(owner, "For hire", "Hire", cost, owner.Sprite, Hired);
    }
}
