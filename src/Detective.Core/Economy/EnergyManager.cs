using System.Collections;
using System.Globalization;
using Detective.Diagnostics;
using Detective.Runtime;
using Detective.Storage;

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

    /// <summary>Seconds of game time a rest lasts before the energy is full again.</summary>
    public int RestSeconds = DefaultRestSeconds;

    /// <summary>A minute: long enough to be felt, short enough not to end a session.</summary>
    public const int DefaultRestSeconds = 60;

    /// <summary>Whole seconds left of the rest under way; 0 when not resting.</summary>
    public int RestLeft { get; private set; }

    public bool IsResting => RestLeft > 0;

    /// <summary>Raised every second of a rest with the seconds left, and with 0 when the rest is over.</summary>
    public event Action<int>? RestChanged;

    /// <summary>Where the seconds left of a rest are kept, so that a game closed while resting goes on resting when it is opened again.</summary>
    public IKeyValueWriter? Store { get; set; }

    /// <summary>The store key of the seconds left of a rest.</summary>
    public const string RestKey = "RestLeft";

    // Written every few seconds rather than every second: a closed game loses at most this much of its rest.
    private const int RestSaveEvery = 5;

    private static readonly WaitForSeconds OneSecond = new(1);

    public bool HasEnoughEnergy(int c) => Energy >= c;

    /// <summary>
    /// Starts a rest of <see cref="RestSeconds"/> (or the <paramref name="seconds"/> a closed game left) unless one is under
    /// way or the energy is already full; the energy comes back when the routine that <paramref name="owner"/> runs ends.
    /// </summary>
    public bool StartRest(Ui.Component owner, int? seconds = null)
    {
        if (IsResting || (seconds is null && Energy >= StartingEnergy))
        {
            return false;
        }

        RestLeft = Math.Max(1, seconds ?? RestSeconds);
        Transcript?.Write("rest", RestLeft.ToString(CultureInfo.InvariantCulture));
        Store?.SetInt(RestKey, RestLeft);
        RestChanged?.Invoke(RestLeft);
        owner.StartRoutine(Resting());
        return true;
    }

    private IEnumerator Resting()
    {
        while (RestLeft > 0)
        {
            yield return OneSecond;
            RestLeft--;
            if (RestLeft > 0 && RestLeft % RestSaveEvery == 0)
            {
                Store?.SetInt(RestKey, RestLeft);
            }

            RestChanged?.Invoke(RestLeft);
        }

        Store?.SetInt(RestKey, 0);
        if (Energy < StartingEnergy)
        {
            AddEnergy(StartingEnergy - Energy);
        }

        Transcript?.Write("rest", "over");
        RestChanged?.Invoke(0);
    }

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
