/*
 * Checks the notebook at three levels. Tests with PlayRig play a story by commands and read the
 * printed notebook lines, before and after a restart on the same data. Others call Notebook and
 * NotebookRecorder directly to pin down grouping, duplicates and quoting, and one uses SaveRig to
 * see which keys a save writes. The class shares the GameManager collection, so it does not run in
 * parallel with the other tests there.
 */
using Detective.Flow;
using Detective.Persistence;
using Detective.Story;
using Detective.Tests.Persistence;
using Detective.Tests.Reliability;
using Detective.Ui;

namespace Detective.Tests.Flow;

/// <summary>The notebook: what goes into it from each source, how it is grouped, and how it is saved, restored and cleared.</summary>
[Collection("GameManager")]
public sealed class NotebookTests : IDisposable
{
    private readonly ToolsContent _content = new();

    public void Dispose() => _content.Dispose();

    [Fact]
    public void A_card_a_clue_a_revealed_entity_and_the_answer_a_step_acted_on_are_noted_and_come_back_after_a_restart()
    {
        // The lines are grouped as story, clue, person, statement, not in the order of play. The
        // person entry quotes just the sentence that names Grell, while the statement keeps the
        // whole answer.
        string[] expected =
        [
            "[notebook] story | The harbour | Fog lies over the quay.",
            "[notebook] clue | The knot | Edda knows who ties that knot.",
            "[notebook] person | Grell | First mentioned by Edda: \"That knot is Grell's work.\"",
            "[notebook] statement | Edda | That knot is Grell's work. Nobody else ties it.",
        ];
        string data;
        using (var rig = new PlayRig(null, content: _content.Root))
        {
            rig.Do("press Next", "open messages", "select Edda", "say Good morning.", "show Rope", "back", "close");
            Assert.Equal(expected, NotebookLines(rig));
            data = rig.Data;
            rig.Quit();

            using var resumed = new PlayRig(null, data: data, content: _content.Root);
            Assert.Equal(expected, NotebookLines(resumed));
        }
    }

    [Fact]
    public void A_place_hired_as_a_helper_is_noted_once_and_filed_among_the_people()
    {
        var script = File.ReadAllLines(Path.Combine(PlayRig.Content, "playthroughs", "saltmere.txt"));
        using var rig = new PlayRig(null);
        // Plays the script up to and including the expect line. If that line were missing, IndexOf
        // would give -1, the slice would be empty and the checks below would fail.
        rig.Do(script[..(Array.IndexOf(script, "expect My report:") + 1)]);

        Assert.Contains(rig.Game.ChatManager.AvailableCharacters, e => e.Key == "Mags Tully");
        // The filter lets both kinds through, so a second entry filed as a place would make Single
        // fail too.
        Assert.Equal(NotebookKind.person, Assert.Single(rig.Game.Notebook.Entries, e => e.Title == "Mags Tully" && e.Kind is NotebookKind.person or NotebookKind.place).Kind);
    }

    [Fact]
    public void Clearing_the_saved_game_empties_the_notebook_and_a_restart_does_not_bring_it_back()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        rig.Do("press Next", "open messages", "select Edda", "show Rope", "back", "close");
        Assert.Equal(4, NotebookLines(rig).Length);

        rig.App.Scene.Screens.Add(new Node("Clear")).AddComponent<ClearGameState>().Clear();
        // After clearing, the story begins anew, so its first card is told and noted again: one
        // entry instead of four.
        rig.Do("press Next");
        Assert.Equal(["[notebook] story | The harbour | Fog lies over the quay."], NotebookLines(rig));
        rig.Quit();

        using var resumed = new PlayRig(null, data: rig.Data, content: _content.Root);
        Assert.Equal(["[notebook] story | The harbour | Fog lies over the quay."], NotebookLines(resumed));
    }

    [Fact]
    public void Entries_are_grouped_by_kind_and_newest_first_within_a_kind_and_an_entry_is_noted_once()
    {
        // Six calls leave four entries: the second One card repeats kind, title and text, and the
        // clue has neither title nor text. Grell stays although its text is empty, and the two
        // statements by Edda differ in text, so both are kept.
        var notebook = new Notebook();
        notebook.Add(NotebookKind.statement, "Edda", "first");
        notebook.Add(NotebookKind.story, "One", "card");
        notebook.Add(NotebookKind.statement, "Edda", "second");
        notebook.Add(NotebookKind.person, "Grell", "");
        notebook.Add(NotebookKind.story, "One", "card");
        notebook.Add(NotebookKind.clue, "", "");

        Assert.Equal(
            ["story One", "person Grell", "statement second", "statement first"],
            notebook.Grouped().Select(e => e.Kind == NotebookKind.statement ? $"{e.Kind} {e.Text}" : $"{e.Kind} {e.Title}"));
    }

    /// <summary>
    /// The cases show that the name matches in any letter case, that a semicolon also separates
    /// sentences while a comma does not, and that the closing mark is kept. An answer without the
    /// name still yields a quote.
    /// </summary>
    [Theory]
    [InlineData("I saw Grell. He ran.", "Grell", "I saw Grell.")]
    [InlineData("Fog. Then grell ran off! Odd.", "Grell", "Then grell ran off!")]
    [InlineData("Jory argued; Ezra Grell, her bosun, left. Dawn came.", "Ezra Grell", "Ezra Grell, her bosun, left.")]
    [InlineData("Nobody came.", "Grell", "Nobody came.")]
    public void A_revealed_entity_is_quoted_with_the_sentence_that_names_it(string answer, string name, string quoted)
    {
        Assert.Equal(quoted, NotebookRecorder.SentenceWith(answer, name));
    }

    [Fact]
    public void A_save_writes_only_the_entries_added_since_the_last_one()
    {
        using var rig = new SaveRig(() => ContentLoader.LoadCatalog(new Detective.Hosting.ContentFolder(_content.Root)));
        var game = rig.Start(record: true);
        game.Notebook.Add(NotebookKind.clue, "A", "first");
        game.Notebook.Add(NotebookKind.clue, "B", "second");
        game.SaveAfterMessage();
        // Forgets the keys written for entries 0 and 1, so that what is recorded next comes from
        // the second save alone.
        rig.Recorder!.Written.Clear();

        game.Notebook.Add(NotebookKind.person, "Grell", "third");
        game.SaveAfterMessage();

        var prefix = SaveKeys.Prefix(ToolsContent.Story);
        // Indexes start at 0, so the third entry is number 2. Only its three fields and the new
        // count are written; the restart below shows that the first two entries are still stored.
        Assert.Equal(
            [prefix + "Notebook/Count", prefix + "Notebook/Kind2", prefix + "Notebook/Title2", prefix + "Notebook/Text2"],
            rig.Recorder.Written.Where(k => k.Contains("/Notebook/", StringComparison.Ordinal)));

        var restored = rig.Restart();
        Assert.Equal(["A", "B", "Grell"], restored.Notebook.Entries.Select(e => e.Title));
    }

    [Fact]
    public void A_card_replayed_from_the_notebook_is_shown_again_without_running_its_steps_and_Next_ends_it()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        rig.Do("press Next", "open notebook", "select The harbour");
        // Taken after the first telling, whose own story line would otherwise satisfy the check
        // below.
        var mark = rig.Lines.Count;

        rig.Do("press Replay");
        rig.Do("press Next", "wait 3");

        Assert.Contains("[story] The harbour | Fog lies over the quay.", rig.Lines.Skip(mark));
        Assert.False(rig.Game.StoryManager.IsPlayingStory);
        // One entry and one goal show that the replay neither noted the card again nor ran its
        // steps a second time.
        Assert.Single(rig.Game.Notebook.Entries);
        Assert.Single(rig.Game.MissionGoals);
    }

    private static string[] NotebookLines(PlayRig rig)
    {
        // Reads only the lines printed by this opening, as Lines also keeps those of earlier ones.
        var mark = rig.Lines.Count;
        rig.Do("open notebook");
        var lines = rig.Lines.Skip(mark).Where(l => l.StartsWith("[notebook] ", StringComparison.Ordinal)).ToArray();
        rig.Do("close");
        return lines;
    }
}
