namespace Detective.Ai;

/// <summary>What an offline choice was scored by.</summary>
public enum OfflineChoiceWay
{
    /// <summary>The prompt has no example questions: the first reply whose pattern holds, as authored.</summary>
    Patterns,

    /// <summary>Shared words and holding patterns; the sentence model was not ready.</summary>
    Words,

    /// <summary>The sentence model's closeness helped by shared words and holding patterns.</summary>
    Meaning,
}
