/*
 * Tests the chat keywords with which a player replaces an entity's prompt text and later restores
 * it. One character, Ada, has the authored text in her "Open" prompt and a single step in her
 * Always prompt that answers to both keywords. The tests send messages through the rig and compare
 * three places: the stored prompt, the live one in Ada.OpenAI, and the backup in
 * OriginalPromptText.
 */
using Detective.Ai;
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;

namespace Detective.Tests.Progression;

[Collection("GameManager")]
public sealed class PromptRewriteTests : IDisposable
{
    private const string Authored = "You are Ada, a nervous cook.";

    private readonly ProgressionRig _rig = new(StoryOf("Manor", [Entity("Ada", configure: e =>
    {
        e.Prompts.Add(new OpenAIPrompt { Name = "Open", Prompt = Authored });
        // Ada starts in "Open" because the rewrite works only while the prompt named by
        // AllowUserToChangePrompt is current.
        e.CurrentPrompt = "Open";
        e.Prompts.Add(new OpenAIPrompt
        {
            Name = OpenAIPrompt.AlwaysName,
            PlayerChatProgressionSteps =
            [
                new()
                {
                    // ExecuteIndefinitely lets this one step serve two rewrites and a reset in a
                    // row. ReplaceAnswer is what the player sees when neither keyword takes
                    // effect.
                    CharacterToAffect = "Ada",
                    ShouldUnlockPrompt = false,
                    ExecuteIndefinitely = true,
                    ReplaceAnswer = "Noted.",
                    AllowUserToChangePrompt = "Open",
                    ChangePromptKeyword = "#prompt",
                    AllowUserToResetPrompt = "Open",
                    ResetPromptKeyword = "#reset",
                },
            ],
        });
    })], "Ada"));

    private AICharacter Ada => _rig["Ada"];

    public void Dispose() => _rig.Dispose();

    [Fact]
    public void The_player_rewrites_the_prompt_twice_and_restores_the_authored_text()
    {
        // Seeds the memory, so that finding it empty later proves the rewrite cleared it.
        Ada.OpenAI.Memory.Add(new MessagePair("q", "a"));

        var shown = _rig.Send("Ada", "#prompt You are a pirate.");

        Assert.Equal("Updating Prompt to:  You are a pirate.\nThank you or your assistance", shown);
        // Everything after the keyword is taken as it stands, including the leading space.
        Assert.Equal(" You are a pirate.", Ada.PromptsDictionary["Open"].Prompt);
        Assert.Equal(" You are a pirate.", Ada.OpenAI.Prompt);
        Assert.Empty(Ada.OpenAI.Memory);
        Assert.Equal(Authored, Ada.OriginalPromptText);
        Assert.Empty(_rig.Transport.Requests);

        _rig.Send("Ada", "#prompt You are a parrot.");
        Assert.Equal(" You are a parrot.", Ada.OpenAI.Prompt);
        // The second rewrite leaves the backup alone. Had it stored the pirate text, the reset
        // below would restore that instead of the authored one.
        Assert.Equal(Authored, Ada.OriginalPromptText);

        shown = _rig.Send("Ada", "#reset please");

        Assert.Equal("Reseting Prompt to original.\nThank you for your assistance", shown);
        Assert.Equal(Authored, Ada.PromptsDictionary["Open"].Prompt);
        Assert.Equal(Authored, Ada.OpenAI.Prompt);
        // Restoring uses up the backup, which leaves Ada as she was before the first rewrite.
        Assert.Equal("", Ada.OriginalPromptText);
    }

    [Fact]
    public void The_keyword_in_another_prompt_changes_nothing_and_the_authored_answer_stands()
    {
        // The step is still offered from the Always prompt, but "Open" is no longer current, so
        // the keyword is passed over.
        Ada.ChangeToPrompt("Default");

        var shown = _rig.Send("Ada", "#prompt You are a pirate.");

        Assert.Equal("Noted.", shown);
        Assert.Equal(Authored, Ada.PromptsDictionary["Open"].Prompt);
        Assert.Equal("", Ada.OriginalPromptText);
    }

    [Fact]
    public void A_reset_without_an_earlier_rewrite_does_nothing()
    {
        Assert.Equal("Noted.", _rig.Send("Ada", "#reset"));
        Assert.Equal(Authored, Ada.OpenAI.Prompt);
    }
}
