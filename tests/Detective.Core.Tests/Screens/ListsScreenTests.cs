/*
 * Checks the three list screens (characters, inventory, objectives) and the chat that the first
 * two open beside their lists. Each test describes a small story with Manor, builds a ChatRig from
 * it, opens a screen and acts as a player would. Results are read from the controls, and from what
 * the rig records: transcript lines, popups, sounds and log entries. Several tests change the game
 * while a screen is open, to see whether it follows.
 */
using Detective.Screens;
using Detective.Story;
using Detective.Tests.Flow;
using Detective.Ui;
using static Detective.Tests.Progression.ProgressionRig;
using static Detective.Tests.Screens.ChatRig;

namespace Detective.Tests.Screens;

[Collection("GameManager")]
public sealed class ListsScreenTests : IDisposable
{
    /// <summary>
    /// Null until a test has described its story, because the rig takes it in its constructor.
    /// </summary>
    private ChatRig? _rig;

    public void Dispose() => _rig?.Dispose();

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_character_list_badges_states_only_in_stories_with_evidence_and_lists_late_arrivals(bool useEvidence)
    {
        var story = Manor(useEvidence, Suspect("Ada", 0), Suspect("Bo", 0, AICharacterState.arrested), Suspect("Cy", 0), Suspect("Dee", 0, AICharacterState.missing));
        // Dee is part of the story but not available at first, so she can arrive while the list is
        // already open and must be added as its last row.
        story.InitialAvailableCharacters.Remove("Dee");
        _rig = new ChatRig(story);

        var list = _rig.OpenList();
        _rig.Progress.Chat.AddCharacterToAvailables("Dee");

        var rows = list.CharacterContentHolder.Children.Select(c => c.GetComponent<UICharacterItem>()!).ToList();
        Assert.Equal(["Ada", "Bo", "Cy", "Dee"], rows.Select(r => r.Name.Text));
        // The same states are set in both cases. Without evidence in the story, neither Bo's
        // arrest nor Dee's absence may show a badge.
        Assert.Equal(useEvidence ? ["Bo"] : [], rows.Where(r => r.ArrestedTag.ActiveSelf).Select(r => r.Name.Text));
        Assert.Equal(useEvidence ? ["Dee"] : [], rows.Where(r => r.MissingTag.ActiveSelf).Select(r => r.Name.Text));
        Assert.DoesNotContain(rows, r => r.ConvictedTag.ActiveSelf || r.DeceasedTag.ActiveSelf);
        // The chat inside the list must be the one the chat manager works with, or answers would
        // go to another screen.
        Assert.Same(list.UiChat, _rig.Progress.Chat.UiChatManager);
    }

    /// <summary>
    /// Null stands for a hidden button or no popup. A convicted person gets a popup and still
    /// opens, while a missing or deceased one gets the popup alone: the list stays in front and no
    /// greeting is printed.
    /// </summary>
    [Theory]
    [InlineData(AICharacterState.normal, "Arrest", null, null, true)]
    [InlineData(AICharacterState.arrested, "Convict", "Release", null, true)]
    [InlineData(AICharacterState.convicted, null, null, "In Jail | Convicted | This person is waiting for trial. | Ada", true)]
    [InlineData(AICharacterState.missing, null, null, "Missing | Missing Person | This person is currently missing | Ada", false)]
    [InlineData(AICharacterState.deceased, null, null, "Deceased | Deceased Person | This person is Deceased | Ada", false)]
    public void Opening_from_the_list_sets_the_buttons_by_state_and_keeps_missing_and_deceased_closed(AICharacterState state, string? primary, string? secondary, string? popup, bool opens)
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 0, state)));
        var list = _rig.OpenList();

        list.Open("Ada");

        Assert.Equal(primary, Shown(list.UiChat.CharacterActionButtonInfo!));
        Assert.Equal(secondary, Shown(list.UiChat.SecondaryActionButtonInfo!));
        Assert.Equal(popup is null ? [] : [popup], _rig.Popups);
        Assert.Equal(opens, list.DetailPanel.ShowingSecond);
        Assert.Equal(opens ? ["Hello Detective."] : [], Bubbles(list.UiChat));
    }

    [Fact]
    public void A_person_opened_from_the_list_prints_the_evidence_against_them_and_again_when_it_changes()
    {
        _rig = new ChatRig(Manor(true, Suspect("Ada", 3)));
        _rig.Talk("Ada");
        // Evidence goes from 3, printed as 30%, to 5, printed as 50%. The rig then has to tick for
        // the open chat to notice the new value.
        _rig["Ada"].Evidence = 5;
        _rig.Progress.Tick(0.2);

        Assert.Equal(["[evidence] Ada | 30%", "[evidence] Ada | 50%"], _rig.Lines.Where(l => l.StartsWith("[evidence]", StringComparison.Ordinal)));
    }

    [Fact]
    public void An_item_without_a_story_is_opened_by_the_inventory_and_the_chat_alike()
    {
        _rig = new ChatRig(Manor(false, Entity("Box", AICharacterType.item, e =>
        {
            e.Description = "A shoebox.";
            e.AmbientSound = "audio/creak.ogg";
            // This step runs each time the box is opened and adds 1 to its evidence, so the
            // evidence counts the openings.
            e.Prompts[0].OpenedProgressionSteps = [new() { CharacterToAffect = "Box", TypeOfAffectedCharacter = AICharacterType.item, Evidence = 1, ExecuteIndefinitely = true }];
        })));
        var inventory = _rig.OpenInventory();
        Assert.Equal(("Box", "A shoebox."), (inventory.Name.Text, inventory.Description.Text));

        Assert.True(inventory.ChatButton!.Press());

        // Opening the inventory selects the box and counts once, and pressing the chat button
        // counts again. Evidence therefore reaches 2 and the ambient sound plays twice, yet the
        // chat shows a single greeting.
        Assert.Equal(2, _rig["Box"].Evidence);
        Assert.Equal(["audio/creak.ogg", "audio/creak.ogg"], _rig.Progress.Audio.Channels.Single(c => c.Name == "Ambient").Played);
        Assert.Equal(["This is a Box, try asking questions to examine or use it."], Bubbles(inventory.UiChat));
        Assert.False(inventory.Description.ActiveSelf);

        // The description gives way to the chat, and going back must bring it out again.
        inventory.UiChat.Back();
        Assert.True(inventory.Description.ActiveSelf);
    }

    [Fact]
    public void Opening_the_inventory_lists_every_held_item_once_and_touching_a_cell_selects_it()
    {
        _rig = new ChatRig(Manor(false, Entity("Box", AICharacterType.item, e => e.Description = "A shoebox."), Entity("Key", AICharacterType.item, e => e.Description = "Opens the study.")));
        var inventory = _rig.OpenInventory();
        // The full list is compared, so each item is printed exactly once on opening, in the order
        // held.
        Assert.Equal(["[item] Box | A shoebox.", "[item] Key | Opens the study."], _rig.Lines.Where(l => l.StartsWith("[item]", StringComparison.Ordinal)));

        // Cell 1 is the key, the second item. Touching it must change the name, the description
        // and the chat's current partner together.
        Assert.True(((Button)inventory.ItemContentHolder.Children[1]).Press());

        Assert.Equal(("Key", "Opens the study.", "Key"), (inventory.Name.Text, inventory.Description.Text, inventory.UiChat.CurrentCharacterChat));
        Assert.Contains("[item] Key | Opens the study.", _rig.Lines);
    }

    /// <summary>
    /// The introduction plays only if the story asks for it and the player has not been there: true
    /// and not visited gives true, the other two rows give false.
    /// </summary>
    [Theory]
    [InlineData(true, false, true)]
    [InlineData(true, true, false)]
    [InlineData(false, false, false)]
    public void An_item_holding_a_story_enters_it_with_the_introduction_only_on_a_first_visit(bool startWithFirstStory, bool visited, bool intro)
    {
        var cellar = new StoryInfo { Name = "Cellar", MasterStory = "Manor", StartWithFirstStory = startWithFirstStory };
        _rig = new ChatRig(Manor(false, Entity("Hatch", AICharacterType.item, e => e.InternalStory = "Cellar")), more: cellar);
        var narrator = new RecordingNarrator();
        _rig.Game.StoryManager = narrator;
        // The saved game decides whether the cellar counts as visited. It is put in place before
        // the press, as is the narrator, so that both record this entry.
        var saves = new ListsSavedGame(visited ? ["Cellar"] : []);
        _rig.Game.PersistenceManager = saves;
        var inventory = _rig.OpenInventory();

        Assert.True(inventory.ChatButton!.Press());

        Assert.Equal([intro], narrator.Loads);
        Assert.Equal("Cellar", _rig.Game.CurrentStory!.Name);
        Assert.Equal(1, saves.Saves);
        // The logged flag is the opposite of the introduction: "True" for a return visit or for a
        // story that does not start with its first story.
        Assert.Contains($"Loading Inner Story: {(visited || !startWithFirstStory ? "True" : "False")}", _rig.Progress.Log.Entries.Select(e => e.Message));
        // The hatch belongs to the manor, so it is no longer among the available items once the
        // cellar is loaded. The inventory popup must be closed too.
        Assert.DoesNotContain("Hatch", _rig.Progress.Chat.AvailableItemsDictionary.Keys);
        Assert.Empty(_rig.Scene.Popups.ActivePopups);
        // With an introduction the HUD stays hidden at this point. Without one it is shown
        // straight away.
        Assert.Equal(!intro, _rig.Progress.Hud.Shown);
    }

    [Fact]
    public void The_objectives_list_shows_goals_in_order_with_the_short_text_and_the_detail_with_the_long_one()
    {
        var story = Manor(false, Entity("Ada"));
        story.MissionGoals =
        [
            new MissionGoal { Name = "Find the knife", ShortDescription = "In the manor.", Description = "The carving knife is gone from its block." },
            new MissionGoal { Name = "Alibi", ShortDescription = "Check Ada's.", Description = "Ada says she was in the library all evening." },
        ];
        _rig = new ChatRig(story);
        // The goals are added in the reverse of the story's order, so the rows prove that the list
        // follows the order in which the player received them.
        _rig.Game.AddMissionGoal("Alibi");
        _rig.Game.AddMissionGoal("Find the knife");

        var objectives = _rig.OpenObjectives();

        var rows = objectives.CharacterContentHolder.Children.Select(c => c.GetComponent<UICharacterItem>()!).ToList();
        Assert.Equal([("Alibi", "Check Ada's."), ("Find the knife", "In the manor.")], rows.Select(r => (r.Name.Text, r.Description.Text)));

        // Row 0 is "Alibi". The row shows the short description, and pressing it turns to the
        // detail panel with the long one.
        Press(rows[0]);

        Assert.True(objectives.DetailPanel.ShowingSecond);
        Assert.Equal(("Alibi", "Ada says she was in the library all evening."), (objectives.DetailedName.Text, objectives.DetailedDescription.Text));
    }

}
