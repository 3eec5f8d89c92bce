/*
 * Drives the action buttons of the chat screen: arrest, trial, release and hire. A test builds a
 * ChatRig over one entity, opens its chat, presses the action button and, where the offer should
 * be accepted, calls PressOk on the popup on top. Pressing the button only opens an offer or a
 * refusal; the state changes after the OK. Results are read from the entity, the labels on the
 * buttons, the bubbles and the popup lines the rig recorded.
 */
using Detective.Engine;
using Detective.Flow;
using Detective.Screens;
using Detective.Story;
using Detective.Ui;
using static Detective.Tests.Progression.ProgressionRig;
using static Detective.Tests.Screens.ChatRig;

namespace Detective.Tests.Screens;

[Collection("GameManager")]
public sealed class ChatActionButtonTests : IDisposable
{
    /// <summary>
    /// Popup lines are compared whole, with the "[popup] " prefix already removed by the rig:
    /// title, button label, message, then the entity's name, joined by " | ".
    /// </summary>
    private const string ArrestOffer = "Arrest | Arrest | Are you sure you want to arrest this person? This action will have serious consequences. | Ada";
    private const string TrialOffer = "Trial | Trial | Are you sure you want to send this case to trial? Without enough evidence the jury might not convict. | Ada";
    private const string ReleaseOffer = "Release | Release | Are you sure you want to release this person? | Ada";

    private ChatRig? _rig;

    public void Dispose() => _rig?.Dispose();

    /// <summary>
    /// Each pair sits on both sides of a limit. A point counts as ten percent, so 2 is 20% and is
    /// refused while 3 is 30% and gets the offer; for the trial, 4 is refused and 5 passes. The
    /// state stays as it was in all four rows, since no OK is pressed.
    /// </summary>
    [Theory]
    [InlineData(2, AICharacterState.normal, "Arrest | Arrest | You need at least 30% evidence and in control of the situation before you can arrest someone. | Ada")]
    [InlineData(3, AICharacterState.normal, ArrestOffer)]
    [InlineData(4, AICharacterState.arrested, "Trial | Trial | You need at least 50% evidence before you can send someone to trial. | Ada")]
    [InlineData(5, AICharacterState.arrested, TrialOffer)]
    public void The_arrest_needs_three_points_of_evidence_and_the_trial_five(int evidence, AICharacterState state, string popup)
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", evidence, state)));
        var chat = _rig.Talk("Ada");

        Press(chat.CharacterActionButtonInfo);

        Assert.Equal([popup], _rig.Popups);
        Assert.Equal(state, _rig["Ada"].CharacterState);
        Assert.Contains("Executing!!", _rig.Progress.Log.Entries.Select(e => e.Message));
    }

    /// <summary>
    /// Walks one suspect through the whole cycle in a single chat, so each step relies on the state
    /// left by the one before. Evidence is 5, which meets both the arrest and the trial limit, so
    /// no refusal interrupts the sequence.
    /// </summary>
    [Fact]
    public void A_suspect_goes_from_arrest_through_release_and_arrest_again_to_conviction()
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 5)));
        var list = _rig.OpenList();
        var chat = list.UiChat;
        var row = Row(list.CharacterContentHolder, "Ada");
        Press(row);
        AssertButtons(chat, "Arrest", null);

        Press(chat.CharacterActionButtonInfo);
        _rig.PressOk();
        Assert.Equal(AICharacterState.arrested, _rig["Ada"].CharacterState);
        // The label for an arrested suspect depends on the path: "Trial" with "Release" right
        // after the OK here, but "Convict" on its own once the chat is reopened further down.
        AssertButtons(chat, "Trial", "Release");
        Assert.Equal("Why are you doing this to me?", Bubbles(chat)[^1]);
        Assert.True(row.ArrestedTag.ActiveSelf);

        // The protest is the suspect's answer, so it is in the log (and comes back when the chat is reopened, below).
        Assert.Equal([(AIChatItem.SpeakerType.AI, "Why are you doing this to me?")], _rig["Ada"].Log.ChatItems.Select(i => (i.ItemType, i.Text)));

        Press(chat.SecondaryActionButtonInfo);
        Assert.Equal(ReleaseOffer, _rig.Popups.Last());
        _rig.PressOk();
        Assert.Equal(AICharacterState.normal, _rig["Ada"].CharacterState);
        AssertButtons(chat, "Arrest", null);
        Assert.Equal("AdaHas been Released", Bubbles(chat)[^1]);
        Assert.False(row.ArrestedTag.ActiveSelf);
        // The release line appeared as a bubble but was not logged, so the log still holds just
        // the protest from the arrest.
        Assert.Single(_rig["Ada"].Log.ChatItems);

        Press(chat.CharacterActionButtonInfo);
        _rig.PressOk();
        chat.Back();
        Press(row);
        AssertButtons(chat, "Convict", null);
        // Reopening rebuilds the bubbles from the log, and both arrests logged a protest, hence
        // two of them.
        Assert.Equal(2, Bubbles(chat).Count(b => b == "Why are you doing this to me?"));

        Press(chat.CharacterActionButtonInfo);
        Assert.Equal(TrialOffer, _rig.Popups.Last());
        _rig.PressOk();
        Assert.Equal(AICharacterState.convicted, _rig["Ada"].CharacterState);
        Assert.False(chat.DetailPanel!.ShowingSecond);
        AssertButtons(chat, null, null);
        Assert.Contains("[you] AdaHas been Convicted", _rig.Lines);
        Assert.False(row.ArrestedTag.ActiveSelf);
        Assert.True(row.ConvictedTag.ActiveSelf);
        // Any popup still open must be the character list itself; an offer left behind after the
        // conviction would fail here.
        Assert.DoesNotContain(_rig.Scene.Popups.ActivePopups, p => p.Node.GetComponent<UICharacterList>() is null);
    }

    /// <summary>
    /// If the second press stacked a second offer, one PressOk would close the top one and leave
    /// the other open, which the popup check after the arrest would catch. A leftover arrest offer
    /// could also take the OK meant for the trial.
    /// </summary>
    [Fact]
    public void A_second_press_replaces_the_offer_so_the_trial_ok_convicts_and_nothing_arrests_twice()
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 5)));
        var chat = _rig.Talk("Ada");

        Press(chat.CharacterActionButtonInfo);
        Press(chat.CharacterActionButtonInfo);
        _rig.PressOk();
        Assert.Equal(AICharacterState.arrested, _rig["Ada"].CharacterState);
        Assert.DoesNotContain(_rig.Scene.Popups.ActivePopups, p => p.Node.GetComponent<UIGenericPopUp>() is not null);

        Press(chat.CharacterActionButtonInfo);
        _rig.PressOk();
        Assert.Equal(AICharacterState.convicted, _rig["Ada"].CharacterState);
        Assert.Single(_rig["Ada"].Log.ChatItems, i => i.Text == "Why are you doing this to me?");
    }

    /// <summary>
    /// The panel is built by hand with its two controls set before the node joins the popup layer.
    /// Nothing passes it an entity: it finds Ada through the chat that is open, so Talk must come
    /// first.
    /// </summary>
    [Fact]
    public void The_arrest_panel_shows_the_open_entity_and_arrests_it_through_the_chat_screen()
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 5)));
        var chat = _rig.Talk("Ada");
        var node = new Node("ArrestPanel");
        var panel = new ArrestPopUp { Name = node.Add(new Label("Name")), Avatar = node.Add(new Image("Avatar")) };
        node.AddComponent(panel);
        _rig.Scene.PopupLayer.Add(node);

        Assert.Equal(("Ada", "art/Ada.png"), (panel.Name.Text, panel.Avatar.Picture));

        panel.Arrest();

        Assert.Equal(AICharacterState.arrested, _rig["Ada"].CharacterState);
        // On this path the last bubble is the arrest notice, whereas the arrest button's path ends
        // with the suspect's protest.
        Assert.Equal("AdaHas been arrested", Bubbles(chat)[^1]);
        AssertButtons(chat, "Convict", "Release");
    }

    /// <summary>
    /// The number of log entries decides whether the owner is asked. With 2 entries the price is
    /// 100 and no request goes out, although the answer is at hand; with 3 the question is sent and
    /// the lower of 250 and 120 becomes the price.
    /// </summary>
    [Theory]
    [InlineData(2, "It is 250, or 120 for you.", 100, false)]
    [InlineData(3, "It is 250, or 120 for you.", 120, true)]
    public void The_hire_price_is_100_early_on_then_the_smallest_number_the_owner_names(int entries, string answer, int price, bool asked)
    {
        _rig = new ChatRig(Manor(false, Hireling(entries)), _ => answer);
        var chat = _rig.Talk("Hal", AICharacterType.location);
        Assert.Equal("Hire", chat.CharacterActionButtonInfo!.Name!.Text);

        // The price question runs on a worker thread, so the wait is in real time.
        Press(chat.CharacterActionButtonInfo);
        Assert.True(_rig.Scene.Loop.TickUntilRealTime(() => _rig.Popups.Any(), TimeSpan.FromSeconds(10)));

        Assert.Equal([$"For hire | Hire | Are you sure you want to hire  this person? Cost: {price} | Hal"], _rig.Popups);
        Assert.Equal(asked ? ["\n\nWhat is your fee?\n\n"] : [], _rig.Progress.Transport.Requests.Select(r => r.Message));
        Assert.Null(chat.pointsObject);
    }

    /// <summary>
    /// The log is empty, so the price is the early 100. Energy of 100 just covers it and drops to
    /// 0; 99 is one short, so nothing is taken, Hal stays a location, and the offer remains open
    /// with the refusal reported after it.
    /// </summary>
    [Theory]
    [InlineData(100, true)]
    [InlineData(99, false)]
    public void A_hire_takes_the_whole_price_in_energy_and_turns_the_location_into_a_character(int energy, bool hired)
    {
        _rig = new ChatRig(Manor(false, Hireling(0)));
        var chat = _rig.Talk("Hal", AICharacterType.location);
        _rig.Game.EnergyManager.SetEnergy(energy);
        var hal = _rig["Hal"];

        Press(chat.CharacterActionButtonInfo);
        _rig.PressOk();
        _rig.Progress.Tick(5);

        var button = (HireCharacterUIAction)hal.PrimaryButtonAction.ActionButton!;
        var chats = _rig.Progress.Chat;
        Assert.Equal(hired, button.HasBeenHired);
        Assert.Equal(!hired, button.ShouldShow());
        Assert.Equal(hired ? 0 : energy, _rig.Game.EnergyManager.Energy);
        Assert.Equal(hired, chats.AvailableCharacters.Contains(hal));
        // The entity must leave both the list of locations and the dictionary keyed by name; a
        // hire that updated one of them would leave them out of step.
        Assert.Equal(!hired, chats.AllLocations.Contains(hal) && chats.AllLocationsDictionary.ContainsKey("Hal"));
        Assert.Equal(hired ? AICharacterType.character : AICharacterType.location, hal.AiCharacterType);
        Assert.Equal(hired, _rig.Lines.Contains("[notification] New Character | Hal"));
        // A successful hire closes the character list as well as the offer, so no popup at all is
        // left.
        Assert.Equal(hired, _rig.Scene.Popups.ActivePopups.Count == 0);
        Assert.Equal(!hired, _rig.Scene.Popups.ActivePopups.Any(p => p.Node.GetComponent<UIGenericPopUp>()?.Tittle.Text == "For hire"));
        Assert.Equal(!hired, _rig.Popups.Last() == "Out of energy");
    }

    /// <summary>
    /// Entries alternate between the speakers, starting with the player: 3 gives You, AI, You.
    /// Their texts do not matter to the price tests, just how many there are.
    /// </summary>
    private static AICharacter Hireling(int entries) => Entity("Hal", AICharacterType.location, e =>
    {
        e.PrimaryButtonAction = new CharacterUIActionButtonInfo { Use = true, Name = "Hire", TypeToCreate = nameof(HireCharacterUIAction), AdditionalInfo = "What is your fee?" };
        for (var i = 0; i < entries; i++)
        {
            e.Log.AddChat(i % 2 == 0 ? AIChatItem.SpeakerType.You : AIChatItem.SpeakerType.AI, "Line " + i);
        }
    });

    /// <summary>
    /// Null stands for a hidden button, because Shown returns the label only while the button's
    /// main object is active.
    /// </summary>
    private static void AssertButtons(UIChatManager chat, string? primary, string? secondary)
    {
        Assert.Equal(primary, Shown(chat.CharacterActionButtonInfo!));
        Assert.Equal(secondary, Shown(chat.SecondaryActionButtonInfo!));
    }

}
