/*
 * Checks how an AICharacter is built as a copy of a template entity and how it then behaves.
 * Template() makes an entity with extra prompts, one memory pair, one log line and a primary
 * button; the constructor copies it and ties the copy to the fixture's manager. The tests then
 * change one copy and look for effects on others, switch prompts, and inspect the button objects
 * made from their descriptions.
 */
using Detective.Ai;
using Detective.Engine;
using Detective.Story;
using Detective.Tests.Engine;
using static Detective.Tests.Engine.EngineFixture;

namespace Detective.Tests.Story;

public sealed class AICharacterTests
{
    private readonly EngineFixture _engine = new();

    private static AICharacter Template() => Entity("Ada", configure: e =>
    {
        // Seven chats are set here so that a copy showing 0 proves the counter was reset and not
        // carried over.
        e.Prompts.Add(new OpenAIPrompt { Name = "Calm", Prompt = "Calm now.", NumChats = 7, ResetMemory = false });
        e.Prompts.Add(new OpenAIPrompt { Name = "Fresh", Prompt = "Start over.", ResetMemory = true });
        e.OpenAI.Memory.Add(new MessagePair("authored question", "authored answer"));
        e.Log.AddChat(AIChatItem.SpeakerType.AI, "Good evening.");
        e.PrimaryButtonAction = new CharacterUIActionButtonInfo { Use = false, TypeToCreate = nameof(BaseCharacterUIActionButton), Name = "Ask" };
    });

    [Fact]
    public void Two_copies_of_one_template_have_independent_logs_counters_and_memories()
    {
        var template = Template();
        var first = new AICharacter(template, _engine.Manager);
        var second = new AICharacter(template, _engine.Manager);

        // The first copy's log grows to 2, the authored greeting plus "hi", while the second copy
        // and the template must stay at 1. A list shared between them would show 2 everywhere.
        first.AddChat(AIChatItem.SpeakerType.You, "hi");
        first.PromptsDictionary["Default"].NumChats++;
        first.OpenAI.ResetMemory();

        Assert.Equal(2, first.GetChatsLos());
        Assert.Equal(1, second.GetChatsLos());
        Assert.Equal(1, template.GetChatsLos());
        Assert.Equal(0, second.GetNumChats());
        // The authored pair is still here although the first copy's memory was emptied, so the
        // memory lists are separate.
        Assert.Single(second.OpenAI.Memory);
        Assert.Single(template.OpenAI.Memory);
        Assert.NotSame(first.PrimaryButtonAction, second.PrimaryButtonAction);
        // A copied button description points to the character that holds it, not to the template.
        Assert.Same(first, first.PrimaryButtonAction.Owner);
    }

    [Fact]
    public void A_copied_prompt_starts_at_zero_chats_and_keeps_its_memory_flag()
    {
        var copy = new AICharacter(Template(), _engine.Manager);

        Assert.Equal(0, copy.PromptsDictionary["Calm"].NumChats);
        Assert.True(copy.PromptsDictionary["Fresh"].ResetMemory);
        Assert.Equal("You are Ada.", copy.OpenAI.Prompt);
    }

    [Fact]
    public void Switching_to_a_prompt_that_resets_memory_empties_it_and_other_switches_keep_it()
    {
        var ada = new AICharacter(Template(), _engine.Manager);

        // "Calm" has ResetMemory off, so the prompt text changes while the authored pair stays.
        ada.ChangeToPrompt("Calm");
        Assert.Equal("Calm", ada.CurrentPrompt);
        Assert.Equal("Calm now.", ada.OpenAI.Prompt);
        Assert.Single(ada.OpenAI.Memory);

        // An unknown prompt name changes nothing and does not throw.
        ada.ChangeToPrompt("Nowhere");
        Assert.Equal("Calm", ada.CurrentPrompt);

        ada.ChangeToPrompt("Fresh");
        Assert.Equal("Start over.", ada.OpenAI.Prompt);
        Assert.Empty(ada.OpenAI.Memory);
    }

    [Fact]
    public void An_entity_without_a_current_prompt_counts_no_chats()
    {
        // An empty name matches no prompt, so the count has to fall back to 0 and not fail on the
        // lookup.
        var ada = new AICharacter(Entity("Ada", configure: e => e.CurrentPrompt = ""), _engine.Manager);

        Assert.Equal(0, ada.GetNumChats());
    }

    [Fact]
    public void Button_descriptions_get_their_button_objects_whether_or_not_they_are_used_and_never_refuse_a_chat()
    {
        var ada = new AICharacter(Template(), _engine.Manager);

        // The class is found by its name in TypeToCreate, and the object is made even though Use
        // is false.
        Assert.IsType<BaseCharacterUIActionButton>(ada.PrimaryButtonAction.ActionButton);
        Assert.Null(ada.SecondaryButtonAction.ActionButton);
        Assert.Equal("Ask", ada.PrimaryButtonAction.ActionButton!.GetName());
        Assert.True(ada.TryOpenChat());
    }

    [Fact]
    public void An_unknown_button_class_is_logged_and_leaves_no_button()
    {
        // A wrong class name in the content must not stop the character from being built: the
        // button stays null and the name goes to the log.
        var ada = new AICharacter(Entity("Ada", configure: e => e.SecondaryButtonAction.TypeToCreate = "TeleportButton"), _engine.Manager);

        Assert.Null(ada.SecondaryButtonAction.ActionButton);
        Assert.Contains(_engine.Log.Entries, e => e.Message.Contains("TeleportButton", StringComparison.Ordinal));
    }
}
