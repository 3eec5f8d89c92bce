/*
 * Lists told steps in call order and holds plain settable state, without playing anything or
 * changing that state itself.
 */
using Detective.Flow;

namespace Detective.Tests.Progression;

/// <summary>A narrator that only keeps what it is told.</summary>
public sealed class FakeNarrator : INarrator
{
    public string NextStory { get; set; } = "";

    public string ReplaceNextStoryWithText { get; set; } = "";

    public bool IsPlayingStory { get; set; }

    /// <summary>
    /// Starts below the first step, so a reset to 0 is visible.
    /// </summary>
    public int CurrentStoryStep { get; set; } = -1;

    public List<string> Told { get; } = [];

    public void LoadStory(bool loadIntoStory)
    {
    }

    public void TellStoryStep(string n) => Told.Add(n);
}
