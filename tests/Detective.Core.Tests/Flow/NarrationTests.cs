/*
 * Checks how story cards are told: their fades, the Next button and keyboard, breaks, queued
 * sequences, pictures and video clips. The constructor builds one story whose steps form three
 * sequences, and a CoordinatorRig with a real StoryManager and a temporary content folder. Tests
 * start telling either with SetStory(_story, true), which begins at card A, or with
 * SetStory(_story, false) followed by TellStoryStep. Time moves only through Tick, so the tests
 * step just short of and just past each two-second fade.
 */
using Detective.Flow;
using Detective.Story;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Flow;

[Collection("GameManager")]
public sealed class NarrationTests : IDisposable
{
    private readonly string _content = Path.Combine(Path.GetTempPath(), "detective-narration-" + Guid.NewGuid().ToString("N"));
    private readonly StoryInfo _story;
    private readonly CoordinatorRig _rig;

    public NarrationTests()
    {
        Directory.CreateDirectory(_content);
        _story = MakeStory("Hub", [Entity("Ada"), Entity("Bo")], initial: ["Ada"]);
        _story.StartWithFirstStory = true;
        // Order matters here, since Next moves to the following element until a Break. That gives
        // A, B up to C; Clip, After up to End; and Last, which has nothing behind it. Tests also
        // reach steps by index, such as Story[1] for B and Story[2] for C, so a step inserted in
        // front would shift them.
        _story.Story =
        [
            new StoryStep { Name = "A", Tittle = "Night", Description = "Rain on the manor." },
            new StoryStep
            {
                Name = "B",
                Tittle = "Morning",
                Description = "A body in the library.",
                ProgressionSteps = [new ChatProgressionStep { CharacterToAffect = "Bo", AddCharacterToAvailable = true, ShouldUnlockPrompt = false }],
            },
            new StoryStep { Name = "C", Type = StoryStepType.Break },
            new StoryStep { Name = "Clip", Tittle = "Look", Description = "Watch.", VideoClip = "video/intro" },
            new StoryStep { Name = "After", Tittle = "After", Description = "It ended." },
            new StoryStep { Name = "End", Type = StoryStepType.Break },
            new StoryStep { Name = "Last", Tittle = "Open end", Description = "No break follows." },
        ];
        _rig = new CoordinatorRig(CoordinatorRig.Catalog(_story), narrate: true, contentFolder: _content);
    }

    private StoryManager Narrator => _rig.Story!;

    private UIStory View => Narrator.UiStory;

    public void Dispose()
    {
        // The rig works with the content folder, so it is disposed before the folder is deleted.
        _rig.Dispose();
        Directory.Delete(_content, recursive: true);
    }

    [Fact]
    public void A_first_visit_plays_a_then_b_with_two_second_fades_and_next_until_the_break()
    {
        _rig.Manager.SetStory(_story, true);
        Assert.False(_rig.Hud.Shown);
        Assert.True(Narrator.IsPlayingStory);
        Assert.Equal("Night", View.Tittle.Text);
        // Neither the story nor step A has an image yet, so the picture stays hidden.
        Assert.False(View.Picture.ActiveSelf);

        // 1.9 s is still inside the two-second fade in, where Next cannot be used; 0.2 s more
        // makes 2.1 s and the text is fully opaque.
        _rig.Tick(1.9);
        Assert.False(View.NextButton.IsUsable);
        _rig.Tick(0.2);
        Assert.Equal(1f, View.Tittle.Color.A);
        Assert.True(View.NextButton.Press());

        // The old card must fade out for two seconds before the next one replaces its texts, so
        // Night is still there at 1.9 s and Morning at 2.1 s.
        _rig.Tick(1.9);
        Assert.Equal("Night", View.Tittle.Text);
        Assert.True(View.Node.ActiveSelf);
        _rig.Tick(0.2);
        Assert.Equal("Morning", View.Tittle.Text);
        // Bo becomes available as card B appears, before Next is pressed on it.
        Assert.True(_rig.Manager.ChatManager.AllCharactersDictionary["Bo"].IsAvailable());
        _rig.Tick(2.1);
        Assert.True(View.NextButton.Press());
        // Next on B leads to the break C, so after the fade out the sequence ends instead of
        // showing another card.
        _rig.Tick(2.2);

        Assert.False(Narrator.IsPlayingStory);
        Assert.True(_rig.Hud.Shown);
        Assert.False(View.Node.ActiveSelf);
        Assert.Equal(["[story] Night | Rain on the manor.", "[story] Morning | A body in the library."], _rig.Lines.Where(l => l.StartsWith("[story]", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_keyboard_moves_a_card_on_only_once_its_text_is_in_and_not_with_the_Enter_of_typing_that_reached_no_field()
    {
        var guard = new KeyboardGuard(_rig.Scene);
        var chat = _rig.Scene.Root.Add(new Detective.Ui.TextInput("chat"));
        _rig.Manager.SetStory(_story, true);
        Assert.True(guard.IsCovered(chat));

        _rig.Tick(1.0);
        Assert.False(guard.Confirm());
        _rig.Tick(1.1);
        Assert.Equal("Night", View.Tittle.Text);

        guard.Typed(intoField: false);
        Assert.False(guard.Confirm());
        // Had the refused Enter moved the card on, 2.1 s would have been enough to bring up
        // Morning.
        _rig.Tick(2.1);
        Assert.Equal("Night", View.Tittle.Text);

        Assert.True(guard.Confirm());
        _rig.Tick(2.1);
        Assert.Equal("Morning", View.Tittle.Text);

        // The window reports Space as typed text before the key: between stray words it is part of the typing,
        // alone it moves the card on.
        _rig.Tick(2.1);
        guard.Typed('a', intoField: false);
        guard.Typed(' ', intoField: false);
        Assert.False(guard.Confirm(space: true));
        // Pointing ends the run of typing, so the space that follows is judged alone and not as
        // part of the typed words.
        guard.Pointed();
        guard.Typed(' ', intoField: false);
        Assert.True(guard.Confirm(space: true));
    }

    [Fact]
    public void Telling_a_break_runs_its_steps_shows_nothing_and_brings_the_hud_back()
    {
        // Index 2 is the break C, which has no steps of its own until this test gives it one.
        _story.Story[2].ProgressionSteps = [new ChatProgressionStep { CharacterToAffect = "Bo", AddCharacterToAvailable = true, ShouldUnlockPrompt = false }];
        _rig.Manager.SetStory(_story, false);

        Narrator.TellStoryStep("C");

        Assert.True(_rig.Manager.ChatManager.AllCharactersDictionary["Bo"].IsAvailable());
        Assert.False(Narrator.IsPlayingStory);
        Assert.True(_rig.Hud.Shown);
        Assert.DoesNotContain(_rig.Lines, l => l.StartsWith("[story]", StringComparison.Ordinal));
    }

    [Fact]
    public void A_replacement_text_is_shown_once_then_the_step_shows_its_own_description()
    {
        _rig.Manager.SetStory(_story, false);
        Narrator.ReplaceNextStoryWithText = "I did it, I confess.";

        Narrator.TellStoryStep("B");
        Assert.Equal("I did it, I confess.", View.Description.Text);
        // The first telling has to end here, because a step asked for while a sequence plays is
        // queued and B would not be shown again at once.
        FinishSequence();
        Narrator.TellStoryStep("B");

        Assert.Equal("A body in the library.", View.Description.Text);
    }

    [Fact]
    public void A_video_step_plays_its_clip_and_moves_on_by_itself_when_it_ends()
    {
        var clip = Path.Combine(_content, "video", "intro");
        Directory.CreateDirectory(clip);
        // Two frames at 2 fps make a clip of one second. At 0.9 s it is still running, and Next is
        // hidden because the clip moves on by itself.
        File.WriteAllBytes(Path.Combine(clip, "1.png"), [1]);
        File.WriteAllBytes(Path.Combine(clip, "2.png"), [2]);
        File.WriteAllText(Path.Combine(clip, "clip.json"), """{ "fps": 2 }""");
        _rig.Manager.SetStory(_story, false);

        Narrator.TellStoryStep("Clip");
        Assert.Contains("[video] video/intro", _rig.Lines);
        _rig.Tick(0.9);
        Assert.Equal("Look", View.Tittle.Text);
        Assert.False(View.NextButton.ActiveSelf);
        // This brings the clock to 4.3 s, past the clip's end at 1 s and a two-second fade, with
        // no press of Next.
        _rig.Tick(1.3 + 2.1);

        Assert.Equal("After", View.Tittle.Text);
    }

    [Fact]
    public void A_sequence_that_runs_past_the_last_step_ends_as_a_break_would()
    {
        _rig.Manager.SetStory(_story, false);

        Narrator.TellStoryStep("Last");
        FinishSequence();

        Assert.False(Narrator.IsPlayingStory);
        Assert.True(_rig.Hud.Shown);
    }

    [Fact]
    public void A_sequence_asked_for_while_one_plays_is_told_after_it()
    {
        _rig.Manager.SetStory(_story, false);

        Narrator.TellStoryStep("A");
        Narrator.TellStoryStep("Last");
        Assert.Equal("Night", View.Tittle.Text);
        // Round 1 fades A in and presses Next. Round 2 fades A out and has B only 0.1 s into its
        // fade in, so that press does nothing. Round 3 completes B and presses Next, and the 2.2 s
        // after the loop fade B out, reach the break and start the queued Last.
        for (var i = 0; i < 3; i++)
        {
            _rig.Tick(2.1);
            View.NextButton.Press();
        }

        _rig.Tick(2.2);
        Assert.Equal("Open end", View.Tittle.Text);
        Assert.True(Narrator.IsPlayingStory);
    }

    [Fact]
    public void Each_card_shows_its_own_picture_or_else_the_story_s_and_the_picture_fades_with_the_texts()
    {
        // Only B gets a picture of its own; A has to fall back to the story's.
        _story.Image = "art/hub.png";
        _story.Story[1].Image = "art/library.png";
        _rig.Manager.SetStory(_story, true);

        Assert.Equal(("art/hub.png", true), (View.Picture.Picture, View.Picture.ActiveSelf));
        // Halfway through the fade the alpha is near 0.5; the range leaves room for frame steps.
        _rig.Tick(1);
        Assert.InRange(View.Picture.Color.A, 0.3f, 0.7f);
        Assert.Equal(View.Tittle.Color.A, View.Picture.Color.A);

        _rig.Tick(1.1);
        Assert.True(View.NextButton.Press());
        // One second after Next the old card is half faded out and must still carry its own
        // picture. The 3.1 s that follow make 4.1 s, enough for two seconds out and two seconds
        // in.
        _rig.Tick(1);
        Assert.Equal("art/hub.png", View.Picture.Picture);
        Assert.InRange(View.Picture.Color.A, 0.3f, 0.7f);
        _rig.Tick(3.1);
        Assert.Equal(("Morning", "art/library.png", 1f), (View.Tittle.Text, View.Picture.Picture, View.Picture.Color.A));
    }

    [Fact]
    public void Fading_in_over_two_seconds_at_thirty_frames_rises_in_small_steps_to_exactly_one()
    {
        var alphas = new List<float>();
        // A leftover alpha of 0.3 shows that the fade starts from its own first value: carried
        // over, it would push alphas[1] above the allowed range.
        View.Tittle.Color = View.Tittle.Color.WithAlpha(0.3f);
        _rig.Scene.Loop.Routines.Start(this, Record());
        _rig.Tick(2.5, 1f / 30);

        // Two seconds at 30 frames are about 60 values, each 1/60 or 0.017 above the last. The
        // second value may thus be one or two steps up, 0.017 or 0.033.
        Assert.InRange(alphas.Count, 59, 62);
        Assert.InRange(alphas[1], 0.015f, 0.035f);
        Assert.Equal(1f, alphas[^1]);
        // Equal to its own sorted copy means that the alpha never falls back on the way.
        Assert.Equal(alphas.OrderBy(a => a), alphas);
        Assert.Equal(View.Tittle.Color, View.Description.Color);

        System.Collections.IEnumerator Record()
        {
            // Steps the fade by hand to read the alpha after each move, and passes on what the
            // fade yields so that the loop waits as it would for the fade itself. The last value
            // recorded is the one set before the final yield.
            var fade = View.FadeText(0, 1, 2);
            while (fade.MoveNext())
            {
                alphas.Add(View.Tittle.Color.A);
                yield return fade.Current;
            }
        }
    }

    private void FinishSequence()
    {
        // Each round gives a fade time to finish and then tries Next; a press in mid-fade has no
        // effect and the next round repeats it. The limit of 20 rounds keeps a sequence that never
        // ends from hanging the test.
        for (var i = 0; i < 20 && Narrator.IsPlayingStory; i++)
        {
            _rig.Tick(2.1);
            View.NextButton.Press();
        }

        _rig.Tick(2.2);
    }
}
