using System.Collections;
using Detective.Diagnostics;
using Detective.Runtime;
using Detective.Story;
using Detective.Ui;

namespace Detective.Flow;

/// <summary>
/// Plays a story's narrated sequences: from a start step to the next break, each step faded in and
/// left on screen until the player presses Next.
/// </summary>
public sealed class StoryManager : Component, INarrator
{
    /// <summary>Seconds of each fade of the texts.</summary>
    public const float FadeSeconds = 2f;

    /// <summary>Seconds between looks at a playing video.</summary>
    public const float VideoPollSeconds = 0.1f;

    /// <summary>Copies of the current story's steps.</summary>
    public List<StoryStep> Story = [];
    public UIStory UiStory = null!;

    /// <summary>The player that shows a video step (the HUD's).</summary>
    public IVideoPlayer? VideoPlayer;

    // Sequences asked for while one is on screen; told in turn once it ends.
    private readonly Queue<string> _waiting = new();

    // Counts loads of a story's steps: a step that switches story ends the sequence that ran it.
    private int _loads;

    public int CurrentStoryStep { get; set; } = -1;

    public string NextStory { get; set; } = "";

    public string ReplaceNextStoryWithText { get; set; } = "";

    public bool IsPlayingStory { get; set; }

    /// <summary>Raised when a card is shown, with its title and text as the player reads them; not for a replay.</summary>
    public event Action<string, string>? StepTold;

    // A card shown again from the notebook: Next ends it instead of moving on.
    private bool _replaying;

    public int ShowingStep => IsPlayingStory && !_replaying && CurrentStoryStep >= 0 && CurrentStoryStep < Story.Count ? CurrentStoryStep : -1;

    public string ShowingText => UiStory.Description.Text;

    private static GameManager Coordinator => GameManager.Instance ?? throw new InvalidOperationException("Narration needs the game coordinator.");

    public void LoadStory(bool loadIntoStory)
    {
        // Whatever the old story was telling ends here; its queued steps name steps of the old list.
        _loads++;
        StopAllRoutines();
        ForgetQueuedSteps();
        _replaying = false;
        if (IsPlayingStory)
        {
            IsPlayingStory = false;
            UiStory.Node.SetActive(false);
            UiStory.NextButton.SetActive(false);
        }

        var story = Coordinator.CurrentStory;
        Story = story is null ? [] : [.. story.Story.Select(s => new StoryStep(s))];
        CurrentStoryStep = -1;
        if (loadIntoStory && story is { StartWithFirstStory: true })
        {
            StartFirstStoryStep();
        }
        else
        {
            Coordinator.UiGameHud.Toggle(true);
        }
    }

    public void TellStoryStep(string n)
    {
        if (IsPlayingStory)
        {
            _waiting.Enqueue(n);
            return;
        }

        var k = Story.FindIndex(s => s.Name == n);
        if (k >= 0)
        {
            CurrentStoryStep = k - 1;
        }
        else
        {
            Scene.Services.Log.LogWarning($"No narration step is called \"{n}\"; the step after the current one is told.");
        }

        StartFirstStoryStep();
    }

    /// <summary>Drops the sequences waiting for the one on screen to end.</summary>
    public void ForgetQueuedSteps() => _waiting.Clear();

    /// <summary>Tells the step after the current one.</summary>
    public void TellStoryStep() => StartFirstStoryStep();

    /// <summary>Reaches the step at <see cref="CurrentStoryStep"/>: runs its progression steps and sets the texts; false for a break (or past the end).</summary>
    public bool UpdateStoryStep()
    {
        if (CurrentStoryStep < 0 || CurrentStoryStep >= Story.Count)
        {
            // Running past the list ends the sequence as a break would.
            return false;
        }

        var step = Story[CurrentStoryStep];
        var steps = step.ProgressionSteps.ToArray();
        var loads = _loads;
        for (var i = 0; i < steps.Length; i++)
        {
            steps[i].Execute(null, null, new Engine.StepOrigin("narration step " + step.Name, "", "ProgressionSteps", i));
            if (loads != _loads)
            {
                // The step switched story; the rest belongs to a list that is gone.
                return false;
            }
        }

        if (step.Type == StoryStepType.Break)
        {
            return false;
        }

        UiStory.Tittle.Text = step.Tittle;
        UiStory.ShowPicture(PictureOf(step));
        if (ReplaceNextStoryWithText.Length > 0)
        {
            UiStory.Description.Text = ReplaceNextStoryWithText;
            ReplaceNextStoryWithText = "";
        }
        else
        {
            UiStory.Description.Text = step.Description;
        }

        Scene.Transcript.Write("story", $"{UiStory.Tittle.Text} | {UiStory.Description.Text}");
        StepTold?.Invoke(UiStory.Tittle.Text, UiStory.Description.Text);
        return true;
    }

    /// <summary>Shows a card told before once more, as the player read it; its steps do not run again, and Next ends it. Nothing while a sequence plays.</summary>
    public bool Replay(string title, string description)
    {
        if (IsPlayingStory)
        {
            return false;
        }

        StartRoutine(ReplayCard(title, description));
        return true;
    }

    public void StartFirstStoryStep() => StartRoutine(FirstStoryStep());

    public void StartNextStoryStep() => StartRoutine(NextStoryStep());

    public IEnumerator FirstStoryStep()
    {
        Coordinator.UiGameHud.Toggle(false);
        IsPlayingStory = true;
        UiStory.Node.SetActive(true);
        UiStory.NextButton.SetActive(false);
        CurrentStoryStep++;
        var loads = _loads;
        if (!UpdateStoryStep())
        {
            EndSequenceUnlessSwitched(loads);
            yield break;
        }

        SaveShownCard();
        var step = Story[CurrentStoryStep];
        if (string.IsNullOrEmpty(step.VideoClip) || VideoPlayer is null)
        {
            yield return UiStory.FadeText(0, 1, FadeSeconds);
            UiStory.NextButton.SetActive(true);
            yield break;
        }

        VideoPlayer.Clip = step.VideoClip;
        VideoPlayer.Play();
        Scene.Transcript.Write("video", step.VideoClip);
        while (VideoPlayer.IsPlaying)
        {
            yield return new WaitForSeconds(VideoPollSeconds);
        }

        StartNextStoryStep();
    }

    public IEnumerator NextStoryStep()
    {
        Coordinator.UiGameHud.Toggle(false);
        UiStory.NextButton.SetActive(false);
        yield return UiStory.FadeText(1, 0, FadeSeconds);
        if (_replaying)
        {
            _replaying = false;
            EndSequence();
            yield break;
        }

        CurrentStoryStep++;
        var loads = _loads;
        if (UpdateStoryStep())
        {
            SaveShownCard();
            yield return UiStory.FadeText(0, 1, FadeSeconds);
            UiStory.NextButton.SetActive(true);
        }
        else
        {
            EndSequenceUnlessSwitched(loads);
        }
    }

    protected internal override void Awake() => UiStory.Narrator = this;

    // The step's own picture, else the story's, else its master story's, as the HUD shows between sequences.
    private static string PictureOf(StoryStep step)
    {
        if (step.Image.Length > 0 || Coordinator.CurrentStory is not { } story)
        {
            return step.Image;
        }

        return story.Image.Length > 0 ? story.Image : story.GetMasterStory().Image;
    }

    public bool ResumeCard(int step, string name, string text)
    {
        if (IsPlayingStory || step < 0 || step >= Story.Count || Story[step].Name != name || Story[step].Type == StoryStepType.Break)
        {
            return false;
        }

        // Its steps ran and were saved with it; only the card comes back, and Next tells the rest of the sequence.
        Coordinator.UiGameHud.Toggle(false);
        IsPlayingStory = true;
        CurrentStoryStep = step;
        UiStory.Node.SetActive(true);
        UiStory.NextButton.SetActive(false);
        UiStory.Tittle.Text = Story[step].Tittle;
        UiStory.ShowPicture(PictureOf(Story[step]));
        UiStory.Description.Text = text.Length > 0 ? text : Story[step].Description;
        Scene.Transcript.Write("story", $"{UiStory.Tittle.Text} | {UiStory.Description.Text}");
        StartRoutine(FadeIn());
        return true;
    }

    private IEnumerator FadeIn()
    {
        yield return UiStory.FadeText(0, 1, FadeSeconds);
        UiStory.NextButton.SetActive(true);
    }

    // A quit while a card is on screen must not lose the steps it ran, nor where the sequence stands. A story
    // picked for the first time is marked opened only after its introduction starts; a save before that would
    // make it look restorable.
    private static void SaveShownCard()
    {
        var game = Coordinator;
        if (game.CurrentStory is { } story && game.PersistenceManager.HasOpenedStory(story.GetMasterStory().Name))
        {
            game.PersistenceManager.Save(false);
        }
    }

    private IEnumerator ReplayCard(string title, string description)
    {
        Coordinator.UiGameHud.Toggle(false);
        IsPlayingStory = true;
        _replaying = true;
        UiStory.Node.SetActive(true);
        UiStory.NextButton.SetActive(false);
        UiStory.Tittle.Text = title;
        UiStory.ShowPicture(PictureOf(new StoryStep()));
        UiStory.Description.Text = description;
        Scene.Transcript.Write("story", $"{title} | {description}");
        yield return UiStory.FadeText(0, 1, FadeSeconds);
        UiStory.NextButton.SetActive(true);
    }

    // A step that switched story has already ended this sequence and started the new story's.
    private void EndSequenceUnlessSwitched(int loads)
    {
        if (loads == _loads)
        {
            EndSequence();
        }
    }

    private void EndSequence()
    {
        IsPlayingStory = false;
        UiStory.Node.SetActive(false);
        Coordinator.UiGameHud.Toggle(true);
        SaveShownCard();
        if (_waiting.TryDequeue(out var next))
        {
            TellStoryStep(next);
        }
    }
}
