/*
 * Checks the energy counter and the named currencies through what each operation leaves behind:
 * the stored value, the label text, the transcript line and the change event. Each theory row
 * names its operation as a string, a switch runs it, and Do turns a call without an answer into
 * null so that one nullable bool covers both kinds. xUnit builds a new instance for each row, so
 * the transcript and its captured lines start empty.
 */
using Detective.Diagnostics;
using Detective.Economy;
using Detective.Story;

namespace Detective.Tests.Persistence;

public sealed class EconomyTests
{
    private readonly Transcript _transcript = new();
    private readonly List<string> _lines = [];

    public EconomyTests() => _transcript.LineWritten += (tag, text) => _lines.Add($"[{tag}] {text}");

    /// <summary>
    /// The row at int.MaxValue - 1 adds 5 and must stop at int.MaxValue instead of wrapping to a
    /// negative number. Using 0 of 0 succeeds, while using 1 of 0 is refused and leaves the value
    /// alone.
    /// </summary>
    [Theory]
    [InlineData(1, "use", 1, true, 0, "[energy] 0")]
    [InlineData(0, "use", 1, false, 0, null)]
    [InlineData(0, "use", 0, true, 0, null)]
    [InlineData(3, "use", 4, false, 3, null)]
    [InlineData(5, "has", 5, true, 5, null)]
    [InlineData(4, "has", 5, false, 4, null)]
    [InlineData(3, "add", 2, null, 5, "[energy] 5")]
    [InlineData(int.MaxValue - 1, "add", 5, null, int.MaxValue, "[energy] 2147483647")]
    [InlineData(7, "set", 30, null, 30, "[energy] 30")]
    [InlineData(7, "set", 7, null, 7, null)]
    public void Energy_is_spent_only_when_there_is_enough_and_the_label_follows_every_change(
        int start, string operation, int amount, bool? answer, int energy, string? line)
    {
        var manager = new EnergyManager { Transcript = _transcript };
        manager.SetEnergy(start);
        // Setting the start value may write a line of its own, so it is dropped here. The event is
        // subscribed after it for the same reason.
        _lines.Clear();
        var changes = new List<int>();
        manager.EnergyChanged += changes.Add;

        bool? result = operation switch
        {
            "use" => manager.UseEnergy(amount),
            "has" => manager.HasEnoughEnergy(amount),
            "add" => Do(() => manager.AddEnergy(amount)),
            _ => Do(() => manager.SetEnergy(amount)),
        };

        Assert.Equal(answer, result);
        Assert.Equal(energy, manager.Energy);
        Assert.Equal(energy.ToString(System.Globalization.CultureInfo.InvariantCulture), manager.LabelText);
        Assert.Equal(line is null ? [] : [line], _lines);
        // The event and the transcript differ: setting 7 to 7 still raises the event with 7 but
        // writes no line. A refused use and a mere question raise nothing.
        Assert.Equal(result is false || operation == "has" ? [] : [energy], changes);
    }

    [Fact]
    public void A_negative_amount_is_refused_rather_than_turned_into_a_gift()
    {
        var manager = new EnergyManager { Energy = 3 };

        Assert.Throws<ArgumentOutOfRangeException>(() => manager.UseEnergy(-2));
        Assert.Throws<ArgumentOutOfRangeException>(() => manager.AddEnergy(-2));
        Assert.Equal(3, manager.Energy);
    }

    /// <summary>
    /// Spend goes through without checking the balance, so 12 from 9 leaves -3. An unknown name
    /// changes nothing and cannot be afforded, even at a price of 0.
    /// </summary>
    [Theory]
    [InlineData("afford", "Coins", 9, true, 9, 0, "")]
    [InlineData("afford", "Coins", 10, false, 9, 0, "")]
    [InlineData("afford", "Rubies", 0, false, 9, 0, "")]
    [InlineData("set", "Gems", 4, null, 9, 4, "4")]
    [InlineData("spend", "Coins", 12, null, -3, 0, "-3")]
    [InlineData("spend", "Rubies", 1, null, 9, 0, "")]
    [InlineData("add", "Gems", 2, null, 9, 2, "2")]
    public void Currencies_change_by_name_and_the_single_label_shows_the_last_one_changed(
        string operation, string name, int amount, bool? answer, int coins, int gems, string label)
    {
        var authored = new CurrencyManager
        {
            Currencies = [new Currency { Name = "Coins", Sprite = "art/coin.png", Amount = 9 }, new Currency { Name = "Gems" }],
        };
        var manager = new CurrencyManager(authored) { Transcript = _transcript };
        var changed = new List<string>();
        manager.AmountChanged += c => changed.Add(c.Name);

        bool? result = operation switch
        {
            "afford" => manager.CanAfford(name, amount),
            "set" => Do(() => manager.SetCurrency(name, amount)),
            "spend" => Do(() => manager.Spend(name, amount)),
            _ => Do(() => manager.Add(name, amount)),
        };

        Assert.Equal(answer, result);
        // The amounts are read from the authored manager, so changes made through the second one
        // must reach the same Currency objects.
        Assert.Equal([coins, gems], authored.Currencies.Select(c => c.Amount));
        Assert.Equal(label, manager.LabelText);
        Assert.Equal(label.Length == 0 ? [] : ["[currency] " + label], _lines);
        Assert.Equal(label.Length == 0 ? [] : [name], changed);
        Assert.Equal("art/coin.png", manager.GetSprite("Coins"));
        Assert.Equal("", manager.GetSprite("Rubies"));
    }

    private static bool? Do(Action action)
    {
        action();
        return null;
    }
}
