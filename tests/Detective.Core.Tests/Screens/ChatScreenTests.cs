/*
 * Covers the chat screen from the player's side: greetings, the evidence bar, colours, sending,
 * energy, drafts and the entities that refuse to talk. A test builds a ChatRig over a small story,
 * opens a chat with Talk, acts through Type or a button, and lets game time pass with Settle
 * before it looks at the result. Sending is staged: the bubble and the energy change come at once,
 * the request a tenth of a second later. That is why several tests change the world between Type
 * and Settle, to reach a message that is still on its way.
 */
using Detective.Economy;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Progression.ProgressionRig;
using static Detective.Tests.Screens.ChatRig;

namespace Detective.Tests.Screens;

[Collection("GameManager")]
public sealed class ChatScreenTests : IDisposable
{
    private ChatRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// The three items pin the choice of article: Apple and umbrella get "an" whether the vowel is
    /// upper or lower case, and Key gets "a". The greeting is shown and traced but must not enter
    /// the log, or it would be repeated on reopening.
    /// </summary>
    [Theory]
    [InlineData(AICharacterType.item, "Apple", "This is an Apple, try asking questions to examine or use it.")]
    [InlineData(AICharacterType.item, "umbrella", "This is an umbrella, try asking questions to examine or use it.")]
    [InlineData(AICharacterType.item, "Key", "This is a Key, try asking questions to examine or use it.")]
    [InlineData(AICharacterType.location, "Harbour", "Welcome to the Harbour, try asking questions or investigating the place")]
    [InlineData(AICharacterType.character, "Ada", "Hello Detective.")]
    public void An_entity_that_has_said_nothing_greets_by_its_kind_and_the_greeting_is_not_logged(AICharacterType kind, string name, string greeting)
    {
        _rig = new ChatRig(Manor(false, Entity(name, kind)));

        var chat = _rig.Talk(name, kind);

        Assert.True(chat.DetailPanel!.ShowingSecond);
        Assert.Equal([greeting], Bubbles(chat));
        Assert.Contains($"[{name}] {greeting}", _rig.Lines);
        Assert.Empty(_rig[name].Log.ChatItems);
    }

    /// <summary>
    /// Covers a location and a character, whose built-in greetings differ, and checks that the
    /// authored text stays out of the log too.
    /// </summary>
    [Theory]
    [InlineData(AICharacterType.location, "Study")]
    [InlineData(AICharacterType.character, "Ada")]
    public void An_authored_greeting_replaces_the_built_in_one(AICharacterType kind, string name)
    {
        _rig = new ChatRig(Manor(false, Entity(name, kind, e => e.Greeting = "Mind the glass on the rug.")));

        var chat = _rig.Talk(name, kind);

        Assert.Equal(["Mind the glass on the rug."], Bubbles(chat));
        Assert.Empty(_rig[name].Log.ChatItems);
    }

    /// <summary>
    /// The log holds two entries but three bubbles are expected, because the greeting is put in
    /// front again on each opening. The node name tells the side: left for the entity with its
    /// sprite, right for the player with the story's avatar image.
    /// </summary>
    [Fact]
    public void A_reopened_log_shows_the_greeting_then_both_speakers_with_their_pictures()
    {
        var story = Manor(false, Entity("Ada", configure: e =>
        {
            e.Sprite = "art/ada.png";
            e.Log.AddChat(AIChatItem.SpeakerType.You, "Where were you?");
            e.Log.AddChat(AIChatItem.SpeakerType.AI, "In the library.");
        }));
        story.AdditionalFeatures.AvatarFeatureInfo.AvatarImage = "art/me.png";
        _rig = new ChatRig(story);

        var chat = _rig.Talk("Ada");

        var bubbles = chat.ChatContentHolder.Children.Select(c => (c.Name, Item: c.GetComponent<UIChatItem>()!)).ToList();
        Assert.Equal(
            [("ChatLeftItem", "Hello Detective.", "art/ada.png"), ("ChatRightItem", "Where were you?", "art/me.png"), ("ChatLeftItem", "In the library.", "art/ada.png")],
            bubbles.Select(b => (b.Name, b.Item.Message.Text, b.Item.Avatar.Picture)));
        Assert.Equal(["[Ada] Hello Detective.", "[you] Where were you?", "[Ada] In the library."], _rig.Lines.Where(l => l.StartsWith("[you]") || l.StartsWith("[Ada]")));
        Assert.Equal("Ada", chat.EntityName!.Text);
    }

    /// <summary>
    /// One point is a tenth of the bar, so 7 gives a fill of 0.7 and "70%". With 12 the fill stops
    /// at 1 while the text still reports the true 120%.
    /// </summary>
    [Theory]
    [InlineData(7, 0.7f, "70%")]
    [InlineData(12, 1f, "120%")]
    public void The_evidence_bar_shows_tenths_as_percent_and_never_overfills(int evidence, float fill, string text)
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", evidence)));

        var chat = _rig.Talk("Ada");

        Assert.True(chat.EvidenceProgressBar!.Parent!.ActiveSelf);
        Assert.Equal(fill, chat.EvidenceProgressBar.FillAmount, 5);
        Assert.Equal(text, chat.EvidenceText!.Text);
    }

    /// <summary>
    /// Null and empty are different cases: null leaves the default hint in place, while an empty
    /// string is an authored choice that hides the line.
    /// </summary>
    [Theory]
    [InlineData(null, StoryVisualInfo.DefaultEvidenceHint, true)]
    [InlineData("Show her what you found.", "Show her what you found.", true)]
    [InlineData("", "", false)]
    public void Under_the_evidence_bar_a_line_in_the_storys_words_says_what_builds_the_case(string? authored, string shown, bool visible)
    {
        var story = Manor(true, Suspect("Ada", 2));
        // The property is left untouched for null, so the story's own default is what gets tested.
        if (authored is not null)
        {
            story.StoryVisualInfo.EvidenceHint = authored;
        }

        _rig = new ChatRig(story);
        var chat = _rig.Talk("Ada");

        Assert.Equal(shown, chat.EvidenceHint!.Text);
        Assert.Equal(visible, chat.EvidenceHint.ActiveSelf);
    }

    [Fact]
    public void A_place_shows_its_evidence_bar_without_the_line_about_suspects()
    {
        _rig = new ChatRig(Manor(true, Entity("Study", AICharacterType.location)));
        var chat = _rig.Talk("Study", AICharacterType.location);

        Assert.True(chat.EvidenceProgressBar!.Parent!.ActiveSelf);
        Assert.False(chat.EvidenceHint!.ActiveSelf);
    }

    /// <summary>
    /// Goes from 2 to 5 points without reopening the chat, so the bar has to follow the entity's
    /// evidence rather than read it once on opening.
    /// </summary>
    [Fact]
    public void Evidence_added_while_the_chat_is_open_shows_on_the_bar_at_once()
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 2)));
        var chat = _rig.Talk("Ada");

        _rig["Ada"].Evidence += 3;
        _rig.Settle();

        Assert.Equal(0.5f, chat.EvidenceProgressBar!.FillAmount, 5);
        Assert.Equal("50%", chat.EvidenceText!.Text);
    }

    /// <summary>
    /// Ada does have 7 points here; it is the story's UseEvidence being false that hides the bar,
    /// not a lack of evidence.
    /// </summary>
    [Fact]
    public void A_story_without_evidence_keeps_the_bar_hidden_and_without_chat_colours_keeps_the_template_colours()
    {
        _rig = new ChatRig(Manor(false, Suspect("Ada", 7)));

        var chat = _rig.Talk("Ada");

        Assert.False(chat.EvidenceProgressBar!.Parent!.ActiveSelf);
        Assert.Equal(ScreenStyle.Row, chat.TopBarBG!.Color);
        Assert.Equal(ScreenStyle.Background, chat.ScreenBackground!.Color);
    }

    /// <summary>
    /// Colour tags work just in text the story's author wrote. The step's line is parsed and loses
    /// its tag from the plain text, while the player's and the service's tags stay readable as
    /// typed. The step's line also comes before the answer in the order expected.
    /// </summary>
    [Fact]
    public void Authored_lines_show_their_colours_while_the_services_and_the_players_tags_show_as_written()
    {
        var ada = Entity("Ada", configure: e => e.Prompts[0].ChatProgressionSteps = [new ChatProgressionStep { CharacterToAffect = "Ada", SendMessageFromAI = "<#B71C00>Careful.", ShouldUnlockPrompt = false }]);
        _rig = new ChatRig(Manor(false, ada), _ => "Try <#00FF00>green");
        var chat = _rig.Talk("Ada");

        Type(chat, "Is <#0000FF> blue?");
        _rig.Settle();
        // The chat is opened a second time before the check, so the difference between authored
        // and other text has to survive a reopening, not just the first display.
        var again = _rig.Talk("Ada");

        var shown = again.ChatContentHolder.Children.Select(c => c.GetComponent<UIChatItem>()).OfType<UIChatItem>().Select(i => i.Message)
            .Select(l => (l.PlainText, Coloured: RichText.Parse(l.Text).Any(s => s.Color is not null)));
        Assert.Equal([("Hello Detective.", false), ("Is <#0000FF> blue?", false), ("Careful.", true), ("Try <#00FF00>green", false)], shown);
        Assert.Contains("[you] Is <#0000FF> blue?", _rig.Lines);
        Assert.Contains("[Ada] Try <#00FF00>green", _rig.Lines);
    }

    [Fact]
    public void A_story_with_chat_colours_paints_all_five_images()
    {
        var story = Manor(false, Entity("Ada"));
        story.AdditionalFeatures.ChangeChatColors = true;
        story.AdditionalFeatures.ChatColor = new Rgba(0.2f, 0.4f, 0.6f);
        _rig = new ChatRig(story);

        var chat = _rig.Talk("Ada");

        Assert.All([chat.ScreenBackground, chat.SliderImage, chat.SliderBG, chat.BottomBarBG, chat.TopBarBG], image => Assert.Equal(new Rgba(0.2f, 0.4f, 0.6f), image!.Color));
    }

    /// <summary>
    /// The second press finds an empty box and a message still on its way, so it must cost nothing
    /// and send nothing, although the button itself accepts the press.
    /// </summary>
    [Fact]
    public void Pressing_send_twice_spends_one_energy_sends_one_message_and_saves_once_answered()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")), m => "You said " + m);
        var chat = _rig.Talk("Ada");

        Type(chat, "hello");
        Assert.True(SendButton(chat).Press());

        // The starting energy less one: it is taken at the press, before any request has left.
        Assert.Equal(24, _rig.Game.EnergyManager.Energy);
        Assert.Equal("", chat.ChatInputField.Text);
        Assert.Equal(["Hello Detective.", "hello"], Bubbles(chat));
        // The waiting indicator exists from the press until the answer arrives, and is null again
        // afterwards.
        Assert.NotNull(chat.pointsObject);

        // The request waits a tenth of a game second behind the player's bubble.
        _rig.Scene.Loop.Tick(0.05f);
        Assert.Empty(_rig.Progress.Transport.Requests);

        // Half a second is enough for the delayed request to leave and the answer to come back, so
        // both can be checked together.
        _rig.Settle();
        Assert.Single(_rig.Progress.Transport.Requests);
        Assert.Equal(["Hello Detective.", "hello", "You said hello"], Bubbles(chat));
        Assert.Null(chat.pointsObject);
        Assert.False(chat.isSendingMessage);
        Assert.Equal(1, _rig.Progress.Saves.Saves);
        Assert.Contains("[you] hello", _rig.Lines);
        Assert.Contains("[Ada] You said hello", _rig.Lines);
    }

    /// <summary>
    /// The cut applies to the request and to the player's bubble alike, and the long text still
    /// costs a single point of energy.
    /// </summary>
    [Theory]
    [InlineData(2500, UIChatManager.MaxMessageLength)]
    public void Overlong_input_is_cut(int typed, int sent)
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");

        Type(chat, new string('x', typed));
        _rig.Settle();

        Assert.Equal(24, _rig.Game.EnergyManager.Energy);
        Assert.Equal(new string('x', sent), Assert.Single(_rig.Progress.Transport.Requests).Message);
        Assert.Equal(new string('x', sent), Bubbles(chat)[1]);
    }

    /// <summary>
    /// Besides the empty box, spaces, tabs and line breaks count as blank. The sending flag must
    /// stay false, since a flag left set would block the next real message.
    /// </summary>
    [Theory]
    [InlineData("")]
    [InlineData("   ")]
    [InlineData(" \n\t ")]
    public void A_blank_message_is_neither_sent_nor_paid_for(string typed)
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");

        Type(chat, typed);
        _rig.Settle();

        Assert.Equal(EnergyManager.StartingEnergy, _rig.Game.EnergyManager.Energy);
        Assert.Empty(_rig.Progress.Transport.Requests);
        Assert.Equal(["Hello Detective."], Bubbles(chat));
        Assert.False(chat.isSendingMessage);
    }

    /// <summary>
    /// The energy is taken at the press, so finding the starting amount at the end means it was
    /// given back. The text returns to the box as well, and the player can try again without typing
    /// it anew.
    /// </summary>
    [Fact]
    public void A_message_that_fails_on_its_way_is_not_paid_for_and_waits_in_the_box_to_be_sent_again()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")), m => "You said " + m);
        var chat = _rig.Talk("Ada");
        Type(chat, "hello");
        Assert.True(SendButton(chat).Press());

        // Gone from every registry before the request goes out (a story changed under the open chat).
        chat.All.Remove("Ada");
        _rig.Game.ChatManager.AllCharactersDictionary.Remove("Ada");
        _rig.Settle();

        Assert.Empty(_rig.Progress.Transport.Requests);
        Assert.Equal(EnergyManager.StartingEnergy, _rig.Game.EnergyManager.Energy);
        Assert.Equal("hello", chat.ChatInputField.Text);
    }

    /// <summary>
    /// The pending request does not depend on the popup staying open. Reopening the chat then shows
    /// the exchange from the log, with one question and one answer, so it was neither lost nor sent
    /// twice.
    /// </summary>
    [Fact]
    public void A_message_whose_chat_closes_before_it_goes_out_is_still_sent_logged_and_paid_for_once()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")), m => "You said " + m);
        var chat = _rig.Talk("Ada");
        Type(chat, "hello");
        Assert.True(SendButton(chat).Press());

        // Closed inside the tenth of a second the request waits behind the player's bubble.
        _rig.Scene.Popups.CloseAll();
        _rig.Settle();

        Assert.Single(_rig.Progress.Transport.Requests);
        Assert.Equal([(AIChatItem.SpeakerType.You, "hello"), (AIChatItem.SpeakerType.AI, "You said hello")], _rig["Ada"].Log.ChatItems.Select(i => (i.ItemType, i.Text)));
        Assert.Equal(24, _rig.Game.EnergyManager.Energy);
        Assert.Equal(["Hello Detective.", "hello", "You said hello"], Bubbles(_rig.Talk("Ada")));
    }

    /// <summary>
    /// Drafts are kept per entity. Ada's is stored when going back, Bob's when the popup closes
    /// under it, and sending clears just the draft of the entity written to: Bob's text is still
    /// there after Ada's question has gone.
    /// </summary>
    [Fact]
    public void A_half_typed_question_waits_in_each_entitys_chat_until_it_is_sent()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada"), Entity("Bob")));
        var chat = _rig.Talk("Ada");
        chat.ChatInputField.SetText("Where were");
        chat.Back();
        _rig.Settle();

        chat.OpenChat("Bob");
        Assert.Equal("", chat.ChatInputField.Text);
        chat.ChatInputField.SetText("And you?");

        // The popup closed and opened anew: the drafts outlive the screen.
        _rig.Scene.Popups.CloseAll();
        _rig.Settle();
        var again = _rig.Talk("Ada");
        Assert.Equal("Where were", again.ChatInputField.Text);

        Type(again, "Where were you?");
        _rig.Settle();
        again.OpenChat("Bob");
        Assert.Equal("And you?", again.ChatInputField.Text);
        again.OpenChat("Ada");
        Assert.Equal("", again.ChatInputField.Text);
    }

    [Fact]
    public void A_new_bubble_asks_the_list_to_show_the_newest_entry()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")), m => "You said " + m);
        var chat = _rig.Talk("Ada");
        var list = (ScrollList)chat.ChatContentHolder;
        // Reset first, because a scroll command left over from opening the chat would satisfy the
        // check without any new bubble.
        list.PendingScroll = ScrollCommand.None;

        Type(chat, "hello");
        _rig.Settle();

        Assert.Equal(ScrollCommand.NewestEntry, list.PendingScroll);
    }

    /// <summary>
    /// Type presses Send directly, even though the popup covers the chat, which is how a second
    /// attempt reaches the screen. The node and the recorded popup line are counted separately, so
    /// neither a stacked popup nor a repeated announcement gets by.
    /// </summary>
    [Fact]
    public void Sending_again_without_energy_keeps_one_out_of_energy_popup()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");
        _rig.Game.EnergyManager.SetEnergy(0);

        Type(chat, "hello");
        _rig.Settle();
        Type(chat, "hello");
        _rig.Settle();

        Assert.Single(_rig.Scene.Popups.ActivePopups, p => p.Node.Name == "OutOfEnergyPopup");
        Assert.Single(_rig.Popups, p => p.Contains("Out of energy", StringComparison.Ordinal));

        // The chat box under it lets go of the keyboard, and Enter starts the rest; the energy is back when it ends.
        Assert.True(new Detective.Flow.KeyboardGuard(_rig.Scene).IsCovered(chat.ChatInputField));
        Assert.True(Detective.Flow.KeyCommands.Confirm(_rig.Scene));
        Assert.True(_rig.Game.EnergyManager.IsResting);
        // One second more than the rest lasts, so that the energy is read after the rest has
        // ended.
        _rig.Progress.Tick(EnergyManager.DefaultRestSeconds + 1);
        Assert.Equal(EnergyManager.StartingEnergy, _rig.Game.EnergyManager.Energy);
    }

    /// <summary>
    /// Follows the refusal through to recovery: the text and the bubbles stay as they were, and
    /// once the energy is back the same question goes out and costs one point.
    /// </summary>
    [Fact]
    public void Without_energy_the_out_of_energy_popup_opens_and_the_typed_text_stays()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");
        _rig.Game.EnergyManager.SetEnergy(0);

        Type(chat, "hello");
        _rig.Settle();

        Assert.Contains("Out of energy", _rig.Popups);
        Assert.Equal("hello", chat.ChatInputField.Text);
        Assert.Equal(["Hello Detective."], Bubbles(chat));
        Assert.Empty(_rig.Progress.Transport.Requests);

        // Resting waits in game time, then fills the energy up again, and the question that waited goes through.
        var rest = _rig.Scene.Popups.TopPopup!.Node.Find("RestButton") as Button;
        // The same button is pressed twice. The first press starts the rest, and half a second
        // later the energy is still 0; the second comes after the rest is over and before the
        // question is sent again.
        Assert.True(rest?.Press());
        _rig.Settle();
        Assert.Equal(0, _rig.Game.EnergyManager.Energy);
        _rig.Progress.Tick(EnergyManager.DefaultRestSeconds + 1);
        Assert.Equal(EnergyManager.StartingEnergy, _rig.Game.EnergyManager.Energy);
        Assert.True(rest!.Press());
        _rig.Settle();

        Type(chat, "hello");
        _rig.Settle();
        Assert.Single(_rig.Progress.Transport.Requests);
        Assert.Equal(EnergyManager.StartingEnergy - 1, _rig.Game.EnergyManager.Energy);
    }

    [Fact]
    public void A_target_gone_missing_gets_the_players_bubble_and_the_energy_but_gives_no_answer()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");
        // Set after the chat has opened, because an entity that is already missing would be
        // refused at the door and there would be no chat to type in.
        _rig["Ada"].CharacterState = AICharacterState.missing;

        Type(chat, "hello");
        _rig.Settle();

        Assert.Equal(["Hello Detective.", "hello"], Bubbles(chat));
        Assert.Equal(24, _rig.Game.EnergyManager.Energy);
        Assert.Empty(_rig.Progress.Transport.Requests);
        Assert.False(chat.isSendingMessage);
    }

    [Fact]
    public void An_answer_for_an_entity_no_longer_available_is_logged_but_not_shown()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");

        Type(chat, "hello");
        _rig.Progress.Chat.AvailableCharactersDictionary.Remove("Ada");
        _rig.Settle();

        Assert.Equal(["Hello Detective.", "hello"], Bubbles(chat));
        Assert.Equal(["hello", "I see."], _rig["Ada"].Log.ChatItems.Select(i => i.Text));
        Assert.False(chat.isSendingMessage);
    }

    /// <summary>
    /// The first child is the greeting, the one bubble in a fresh chat.
    /// </summary>
    [Fact]
    public void Touching_a_bubble_copies_its_text_to_the_clipboard()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada")));
        var chat = _rig.Talk("Ada");

        Assert.True(((Button)chat.ChatContentHolder.Children[0].Find("Bubble")!).Press());

        Assert.Equal("Hello Detective.", _rig.Scene.Services.Clipboard.GetText());
    }

    /// <summary>
    /// The refusal replaces the chat entirely: the detail panel does not open and no bubble is
    /// built, not even a greeting. Evidence of 5 would otherwise be enough for a trial offer, so
    /// the state alone decides here.
    /// </summary>
    [Theory]
    [InlineData(AICharacterState.convicted, "Waiting for trial date | In Trial | This person is waiting for their trial. You cannot talk to them during this time. | Ada")]
    [InlineData(AICharacterState.missing, "Missing | Missing | This person is Missing | Ada")]
    [InlineData(AICharacterState.deceased, "Deceased | Deceased | This person is Deceased | Ada")]
    public void A_suspect_whose_state_forbids_talking_stays_closed_behind_its_refusal(AICharacterState state, string popup)
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 5, state)));

        var chat = _rig.Talk("Ada");

        Assert.Equal([popup], _rig.Popups);
        Assert.False(chat.DetailPanel!.ShowingSecond);
        Assert.Empty(chat.ChatContentHolder.Children);
    }

    /// <summary>
    /// The coupling returns the same scenario for both entities, so Ada's missing prompt addition
    /// shows that the screen itself filters on UsePlaneControls. It is set before the first
    /// OpenChat, as the coupling is consulted while a chat opens.
    /// </summary>
    [Fact]
    public void The_plane_coupling_is_asked_about_every_chat_and_flies_only_the_plane_computer()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada"), Entity("Pilot", configure: e => e.UsePlaneControls = true)));
        var list = _rig.OpenList();
        var asked = new List<string>();
        var plane = new PlaneScenario();
        list.UiChat.PlaneCoupling = entity =>
        {
            asked.Add(entity.Name);
            return plane;
        };

        list.UiChat.OpenChat("Pilot");
        list.UiChat.OpenChat("Ada");

        Assert.Equal(["Pilot", "Ada"], asked);
        Assert.Same(plane, _rig["Pilot"].PromptAddition);
        Assert.Null(_rig["Ada"].PromptAddition);
    }

    [Fact]
    public void Opening_a_chat_plays_the_entitys_ambient_sound()
    {
        _rig = new ChatRig(Manor(false, Entity("Ada", configure: e =>
        {
            e.AmbientSound = "audio/rain.ogg";
            e.LoopAmbientSound = true;
        })));

        _rig.Talk("Ada");

        // Single also checks that exactly one channel has this name, and the list comparison that
        // the sound was started once.
        var ambient = _rig.Progress.Audio.Channels.Single(c => c.Name == "Ambient");
        Assert.Equal(["audio/rain.ogg"], ambient.Played);
        Assert.True(ambient.Loop);
    }

    private sealed class PlaneScenario : IPromptAddition
    {
        public string GetPromptAddition() => "Altitude 3000 feet.";
    }
}
