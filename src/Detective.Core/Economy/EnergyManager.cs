using System.Globalization;
using Detective.Diagnostics;

namespace Detective.Economy;

/// <summary>The player's energy: every message costs one unit, a hire costs what the character asks.</summary>
public sealed class EnergyManager
{
    /// <summary>Energy of a first start, when nothing is saved.</summary>
    public const int StartingEnergy = 25;

    /// <summary>Units held; never below 0 through spending, no upper limit.</summary>
    public int Energy = StartingEnergy;

    /// <summary>Configured; nothing reads it.</summary>
    public string CoinsSprite = "";

    /// <summary>Raised with the new value whenever it changes; the HUD's energy label shows it.</summary>
    public event Action<int>? EnergyChanged;

    /// <summary>What the HUD's energy label shows: the energy in decimal digits, once a value has been shown.</summary>
    public string LabelText { get; private set; } = "";

    /// <summary>Where a change of the label is written as an "energy" line; none outside a scene.</summary>
    public Transcript? Transcript { get; set; }

    public bool HasEnoughEnergy(int c) => Energy >= c;

    /// <summary>Spends <paramref name="c"/> units when there are enough; otherwise changes nothing and says so.</summary>
    public bool UseEnergy(int c)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(c);
        if (Energy < c)
        {
            return false;
        }

        Energy -= c;
        Show();
        return true;
    }

    /// <summary>Grants <paramref name="c"/> units; the count stops at the largest integer rather than wrapping.</summary>
    public void AddEnergy(int c)
    {
        ArgumentOutOfRangeException.ThrowIfNegative(c);
        Energy = (int)Math.Min((long)Energy + c, int.MaxValue);
        Show();
    }

    public void SetEnergy(int c)
    {
        Energy = c;
        Show();
    }

    private void Show()
    {
        var text = Energy.ToString(CultureInfo.InvariantCulture);
        if (text != LabelText)
        {
            LabelText = text;
            Transcript?.Write("energy", text);
        }

        EnergyChanged?.Invoke(Energy);
    }
}
