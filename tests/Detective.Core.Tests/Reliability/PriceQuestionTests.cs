using System.Text.Json;
using Detective.Ai;
using Detective.Engine;
using Detective.Story;
using Detective.Tests.Progression;
using Detective.Tests.Screens;

namespace Detective.Tests.Reliability;

/// <summary>
/// The hire button's price question goes out on a worker so the window keeps drawing; the entity's
/// prompt and memory are read for it on the game thread only, as they stood when the button was pressed.
/// </summary>
[Collection("GameManager")]
public sealed class PriceQuestionTests
{
    [Fact]
    public void The_price_question_is_composed_on_the_game_thread_from_the_memory_as_it_stood_at_the_press()
    {
        using var rig = new ChatRig(ChatRig.Manor(false, Hireling()), _ => "It is 40 coins.");
        var chat = rig.Talk("Hal", AICharacterType.location);
        var hal = rig["Hal"];
        hal.OpenAI.Memory.Add(new MessagePair("Before the press?", "Yes."));
        var composedOn = new List<int>();
        var current = hal.OpenAI.CurrentPromptSource;
        hal.OpenAI.CurrentPromptSource = () =>
        {
            lock (composedOn)
            {
                composedOn.Add(Environment.CurrentManagedThreadId);
            }

            return current?.Invoke();
        };

        ChatRig.Press(chat.CharacterActionButtonInfo);
        hal.OpenAI.Memory.Add(new MessagePair("After the press?", "Too late for the price."));
        Assert.True(rig.Scene.Loop.TickUntilRealTime(() => rig.Popups.Any(), TimeSpan.FromSeconds(10)), "no offer opened");

        lock (composedOn)
        {
            Assert.Equal([Environment.CurrentManagedThreadId], composedOn);
        }

        var question = Assert.Single(rig.Progress.Transport.Requests, r => !r.IsChat);
        var prompt = JsonDocument.Parse(question.Body).RootElement.GetProperty("prompt").GetString()!;
        Assert.Contains("Q: Before the press?\nA: Yes.\n", prompt);
        Assert.DoesNotContain("After the press?", prompt);
        Assert.Equal(["For hire | Hire | Are you sure you want to hire  this person? Cost: 40 | Hal"], rig.Popups);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_price_question_that_brings_back_no_price_opens_no_offer_and_says_so(bool serviceDown)
    {
        using var rig = new ChatRig(ChatRig.Manor(false, Hireling()), _ => serviceDown ? throw new HttpRequestException("refused") : "I would rather not say.");
        var chat = rig.Talk("Hal", AICharacterType.location);

        ChatRig.Press(chat.CharacterActionButtonInfo);
        Assert.True(rig.Scene.Loop.TickUntilRealTime(() => rig.Popups.Any(), TimeSpan.FromSeconds(10)), "the player was told nothing");

        Assert.Equal(["For hire | For hire | The price could not be learned. Please try again. | Hal"], rig.Popups);
        Assert.DoesNotContain(rig.Popups, p => p.Contains("Cost:", StringComparison.Ordinal));
    }

    private static AICharacter Hireling() => ProgressionRig.Entity("Hal", AICharacterType.location, e =>
    {
        e.PrimaryButtonAction = new CharacterUIActionButtonInfo { Use = true, Name = "Hire", TypeToCreate = nameof(HireCharacterUIAction), AdditionalInfo = "What is your fee?" };
        for (var i = 0; i < HireCharacterUIAction.LogEntriesBeforeAsking; i++)
        {
            e.Log.AddChat(i % 2 == 0 ? AIChatItem.SpeakerType.You : AIChatItem.SpeakerType.AI, "Line " + i);
        }
    });
}
