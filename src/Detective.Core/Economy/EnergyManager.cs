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

    public bool HasEnoughEnergy(int c) => Energy >= c;

    /// <summary>Spends <paramref name="c"/> units when there are enough; otherwise changes nothing and says so.</summary>
    public bool UseEnergy(int c)
    {
        if (Energy < c)
        {
            return false;
        }

        Energy -= c;
        EnergyChanged?.Invoke(Energy);
        return true;
    }

    public void AddEnergy(int c)
    {
        Energy += c;
        EnergyChanged?.Invoke(Energy);
    }

    public void SetEnergy(int c)
    {
        Energy = c;
        EnergyChanged?.Invoke(Energy);
    }
}
