using System.Text.Json.Serialization;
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
}
