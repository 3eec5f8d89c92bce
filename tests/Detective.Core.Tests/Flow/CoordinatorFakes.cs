using Detective.Flow;
using Detective.Story;

namespace Detective.Tests.Flow;

/// <summary>A narrator that records what it was asked.</summary>
public sealed class RecordingNarrator : INarrator
{
    public string NextStory { get; set; } = "";

    public string ReplaceNextStoryWithText { get; set; } = "";

    public bool IsPlayingStory { get; set; }

    public int CurrentStoryStep { get; set; } = -1;

    public List<bool> Loads { get; } = [];

    public List<string> Told { get; } = [];

    /// <summary>Records the load; an introduction asked for counts as playing until the test says otherwise.</summary>
    public void LoadStory(bool loadIntoStory)
    {
        Loads.Add(loadIntoStory);
        IsPlayingStory = loadIntoStory;
    }

    public void TellStoryStep(string n) => Told.Add(n);
}

/// <summary>A HUD that records its state.</summary>
public sealed class RecordingHud : IGameHud
{
    public bool? Shown { get; private set; }

    public int Relabels { get; private set; }

    public int MapsOpened { get; private set; }

    public Dictionary<AICharacterType, bool> Pulses { get; } = [];

    public void Toggle(bool show) => Shown = show;

    public void UpdateStory() => Relabels++;

    public void SetTargetPulse(AICharacterType kind, bool on) => Pulses[kind] = on;

    public void OpenMap() => MapsOpened++;

    public void RefreshAvatar()
    {
    }
}

/// <summary>Screen effects that only remember what plays.</summary>
public sealed class RecordingEffects : IScreenEffectPlayer
{
    public ScreenEffects Playing { get; private set; } = ScreenEffects.None;

    public int? Tier { get; private set; }

    public void AdaptToTier(int tier) => Tier = tier;

    public void Play(ScreenEffects effect) => Playing = effect;

    public void Stop() => Playing = ScreenEffects.None;

    public List<float> DelayedStops { get; } = [];

    public void StopScreenEffectDelayed(float seconds) => DelayedStops.Add(seconds);
}

/// <summary>A device of a fixed tier.</summary>
public sealed class FixedTier(int tier) : IDeviceTier
{
    public int deviceTier { get; private set; } = -1;

    public void CalculateTiersBasedOnSystemInfo() => deviceTier = tier;
}
