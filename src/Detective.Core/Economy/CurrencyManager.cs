using System.Globalization;
using System.Text.Json.Serialization;
using Detective.Diagnostics;
using Detective.Story;

namespace Detective.Economy;

/// <summary>The currencies: authored once in the catalogue; the run-time copy shares its records, so amounts live in them.</summary>
public sealed class CurrencyManager
{
    public Currency[] Currencies = [];

    [JsonIgnore]
    public Dictionary<string, Currency> CurrencyDictionary = new(StringComparer.Ordinal);

    public CurrencyManager()
    {
    }

    /// <summary>A new array holding the other's records themselves, then indexed by name.</summary>
    public CurrencyManager(CurrencyManager cm)
    {
        Currencies = [.. cm.Currencies];
        Initialize();
    }

    public void Initialize()
    {
        CurrencyDictionary = new Dictionary<string, Currency>(StringComparer.Ordinal);
        foreach (var currency in Currencies)
        {
            CurrencyDictionary.TryAdd(currency.Name, currency);
        }
    }

    /// <summary>Raised with the currency whose amount changed; the HUD's currency label shows it.</summary>
    public event Action<Currency>? AmountChanged;

    /// <summary>What the HUD's single currency label shows: the amount of the currency that changed last.</summary>
    [JsonIgnore]
    public string LabelText { get; private set; } = "";

    /// <summary>Where a change of the label is written as a "currency" line; none for the authored copy.</summary>
    [JsonIgnore]
    public Transcript? Transcript { get; set; }

    public string GetSprite(string n) => Find(n)?.Sprite ?? "";

    /// <summary>How much of currency <paramref name="n"/> the player holds; 0 for an unknown currency.</summary>
    public int AmountOf(string n) => Find(n)?.Amount ?? 0;

    /// <summary>The player's holding as a line under a price, so an offer tells what is left to spend.</summary>
    public string HoldingLine(string n) => string.Create(CultureInfo.InvariantCulture, $"You have {AmountOf(n)} {n}.");

    /// <summary>The price beside the holding, for a purchase the player cannot make.</summary>
    public string ShortfallLine(string n, int price) => string.Create(CultureInfo.InvariantCulture, $"It costs {price} {n} and you have {AmountOf(n)}.");

    /// <summary>Whether the player holds at least <paramref name="amount"/> of currency <paramref name="n"/>; an unknown currency affords nothing.</summary>
    public bool CanAfford(string n, int amount) => Find(n) is { } currency && currency.Amount >= amount;

    /// <summary>Takes <paramref name="amount"/> without a test; callers ask <see cref="CanAfford"/> first.</summary>
    public void Spend(string n, int amount) => Change(n, c => c.Amount -= amount);

    public void Add(string n, int amount) => Change(n, c => c.Amount += amount);

    public void SetCurrency(string n, int amount) => Change(n, c => c.Amount = amount);

    private Currency? Find(string n) => CurrencyDictionary.GetValueOrDefault(n);

    private void Change(string n, Action<Currency> change)
    {
        if (Find(n) is { } currency)
        {
            change(currency);
            var text = currency.Amount.ToString(CultureInfo.InvariantCulture);
            if (text != LabelText)
            {
                LabelText = text;
                Transcript?.Write("currency", text);
            }

            AmountChanged?.Invoke(currency);
        }
    }
}
