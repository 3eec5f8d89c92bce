/*
 * Drives a whole investigation as a list of typed commands and checks the game's state between
 * stages. PlayRig sends its chat requests to a FakeCompletionServer, whose responder tries
 * Paraphrase first and falls back to OfflineMirror when that returns null. The single test is one
 * long chain: the prompts, evidence count and items won by one block of commands are what the next
 * block relies on, so the blocks can't be reordered or run alone. The asserts between them show at
 * which stage a broken rule stopped the case.
 */
using Detective.Story;
using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>
/// Wrenfield played over HTTP with a model that words every clue its own way (a scorched sheet for the burnt
/// letter, notes of hand for the IOUs, an overcoat, whist, "dripping" at half eleven, a buyer who called himself
/// Grey), so the rules that wait on answers must accept them, and no one clue is enough to hold the culprit.
/// </summary>
[Collection("GameManager")]
public sealed class WrenfieldWithModelTests
{
    [Fact]
    public async Task Paraphrased_answers_carry_the_case_from_the_briefing_to_the_fee()
    {
        // The server has to be running before the rig is built, because the rig is given its
        // ChatUrl.
        var server = new FakeCompletionServer();
        await server.InitializeAsync();
        try
        {
            var mirror = new OfflineMirror(PlayRig.Content);
            // Paraphrase sees the request's messages first. A null from it means no wording is
            // scripted for that speaker or that stage, and the mirror answers the same request
            // instead.
            server.Responder = request => ScriptedReply.Chat(Paraphrase(request.Messages()) ?? mirror.Answer(request));
            // Declared inside the try block, so the rig is disposed when the block ends, before
            // the finally below shuts down the server it talks to.
            using var rig = new PlayRig(server.ChatUrl, timeoutSeconds: 10);

            rig.Do(
                "press Next", "press Next", "open catalog", "select Death at Wrenfield Hall", "press Start", "press Next", "press Next", "wait 3",
                "open messages", "select Constable Ivy Marsh", "say What happened at Wrenfield Hall?", "wait 14", "back", "close",
                "open map", "select Wrenfield Hall", "chat", "press Next",
                "open map", "select Study", "chat", "say I search the desk and the fireplace.", "wait 8", "press X",
                "open map", "select Drawing Room", "chat", "say I open the music stool.", "wait 4", "close",
                "open inventory", "select Burnt Letter", "chat", "say Read what is left of it.", "back",
                "select Brandy Decanter", "chat", "say I smell the brandy.", "close");

            // The later asserts go on reading this same object, which follows the evidence against
            // Voss through 1, 2, 4 and 6 as the case grows.
            var voss = rig.Character("Martin Voss");
            Assert.Equal("Working", rig.Character("Constable Ivy Marsh").CurrentPrompt);
            // Reading the burnt letter and smelling the brandy have both happened by now, yet the
            // count is only 1, so the case can't be closed from the study alone.
            Assert.Equal(1, voss.Evidence);
            Assert.Contains(rig.Lines, l => l.StartsWith("[notification] New Location | Apothecary", StringComparison.Ordinal));

            // Nell is asked twice on purpose. Her scripted sighting is given only once her system
            // message says she trusts the player, so until then her answer comes from the mirror.
            rig.Do(
                "open messages", "select Nell Pike", "say What did you see that night?", "say You're not in trouble, I promise.", "back",
                "select Lydia Wrenfield", "show Bundle of IOUs", "wait 16", "back",
                "select Tom Reed", "say Were you with Lydia that night?", "back", "close");

            var lydia = rig.Character("Lydia Wrenfield");
            // Lydia must end with no evidence against her while Voss rises to 2: clearing one
            // suspect and building the case on another are checked together.
            Assert.Equal("Cleared", lydia.CurrentPrompt);
            Assert.Equal(0, lydia.Evidence);
            Assert.Equal(2, voss.Evidence);
            // The key has to be among the items here, since a later block selects it from the
            // inventory to go on to the greatcoat.
            Assert.True(rig.Game.ChatManager!.AvailableDictionary(AICharacterType.item)!.ContainsKey("Boathouse Key"));

            rig.Do(
                "open map", "select Leave the Hall", "chat", "select Anchor Inn", "chat", "say Who was here last night?", "press Next",
                "open map", "select Apothecary", "chat", "say Who bought foxglove from you this month?", "wait 8", "close", "close");

            Assert.Equal("Caught", rig.Character("Dr. Silas Crane").CurrentPrompt);
            // The inn and the apothecary together bring the count from 2 to 4.
            Assert.Equal(4, voss.Evidence);
            Assert.Contains(rig.Game.MissionGoals, g => g.Name == "Before the packet sails");
            // The goal of finding the source must be gone once the apothecary has answered, not
            // merely joined by the new one.
            Assert.DoesNotContain(rig.Game.MissionGoals, g => g.Name == "Find the poison's source");

            // Voss is arrested first, then the boathouse key leads to the greatcoat, and only
            // after its pockets are searched is the coat shown to him. His confession is asserted
            // after that last step.
            rig.Do(
                "open messages", "select Martin Voss", "press Arrest", "press Ok", "back", "close",
                "open inventory", "select Boathouse Key", "chat", "press Next", "wait 6",
                "open inventory", "select Grey Greatcoat", "chat", "say I search the pockets.", "close",
                "open messages", "select Martin Voss", "show Grey Greatcoat");

            // The prompt name matters beyond this assert: Paraphrase picks Voss's admission or his
            // denial by whether his system message says he has confessed.
            Assert.Equal("Confessed", voss.CurrentPrompt);
            Assert.Equal(6, voss.Evidence);

            // The waits between the presses give the closing scenes game time to play out before
            // the final state is read.
            rig.Do("press Convict", "press Ok", "press Next", "wait 3", "press Next", "wait 3", "press Next", "wait 4");

            Assert.Equal(AICharacterState.convicted, voss.CharacterState);
            Assert.Equal(30, rig.Game.CurrencyManager.AmountOf("Coins"));
            Assert.Contains(rig.Lines, l => l.StartsWith("[notification] Case closed", StringComparison.Ordinal));
        }
        finally
        {
            // Runs on a failed assert too, so a broken playthrough doesn't leave the server
            // listening.
            await server.DisposeAsync();
        }
    }

    // What a model might say, named by the start of its system message; null leaves the rest to the authored replies.
    private static string? Paraphrase(List<(string Role, string Content)> messages)
    {
        // Takes the system message to be first in the list. An empty list would throw here rather
        // than fall back to the mirror.
        var system = messages[0].Content;
        // Two tests are needed because the opening words name only the speaker. Once the briefing
        // is done the second phrase no longer matches, and Ivy's later replies fall through to the
        // mirror.
        if (system.StartsWith("You are Constable Ivy Marsh", StringComparison.Ordinal) && system.Contains("You have not yet briefed", StringComparison.Ordinal))
        {
            return "The old man died at his desk after his birthday dinner. His niece Lydia Wrenfield, Dr. Crane and his partner Mr. Voss sat at his table; the maid Nell Pike came on him, and Mr. Hobbs keeps the house. Go up to the Hall first.";
        }

        // Places and objects are matched as people are, by how their system message opens. The
        // comparison is ordinal, so a change of case or wording in the authored prompt silently
        // sends the reply to the mirror.
        if (system.StartsWith("You are the study of Wrenfield Hall", StringComparison.Ordinal))
        {
            return "By the overturned glass stands a decanter of brandy, half drunk. In the grate lies a scorched sheet in the old man's hand.";
        }

        if (system.StartsWith("You are the drawing room", StringComparison.Ordinal))
        {
            return "Under the sheet music in the stool, a bundle of notes of hand tied with ribbon, and a folded note among them.";
        }

        if (system.StartsWith("You are a half-burnt letter", StringComparison.Ordinal))
        {
            return "Money was gone from the firm these two years, the old man wrote, taken by the bookkeeper.";
        }

        if (system.StartsWith("You are the cut-glass brandy decanter", StringComparison.Ordinal))
        {
            return "Sweet on the nose, then bitter as leaves: digitalis, and strong.";
        }

        // The second phrase ties this answer to the stage where Nell has been reassured; before
        // it, null is returned for her.
        if (system.StartsWith("You are Nell Pike", StringComparison.Ordinal) && system.Contains("you trust them now", StringComparison.Ordinal))
        {
            return "Miss Lydia crept out by the garden way at half ten. Near eleven a tall gentleman in a long overcoat crossed the terrace and went down to the pond.";
        }

        // Lydia gives up the key only at the stage where the prompt says her IOUs were found,
        // which is why the playthrough shows her the bundle before waiting.
        if (system.StartsWith("You are Lydia Wrenfield", StringComparison.Ordinal) && system.Contains("found your IOUs", StringComparison.Ordinal))
        {
            return "Very well. Tom Reed and I are engaged, and I was with him in the old boathouse. Here's the key; go and look.";
        }

        if (system.StartsWith("You are Tom Reed", StringComparison.Ordinal))
        {
            return "Aye, we were up in the loft, the pair of us, from half ten.";
        }

        if (system.StartsWith("You are Martha Quill", StringComparison.Ordinal))
        {
            return "The doctor sat at whist in my parlour till gone one, and Mr. Voss didn't show himself till half eleven, dripping.";
        }

        if (system.StartsWith("You are Josiah Pettigrew", StringComparison.Ordinal))
        {
            return "An ounce of the raw tincture went to a tall gent who called himself Grey, and it's written in my poison book.";
        }

        if (system.StartsWith("You are a grey greatcoat", StringComparison.Ordinal))
        {
            return "In one pocket, an empty phial from Pettigrew's, still stinking of the stuff.";
        }

        if (system.StartsWith("You are Martin Voss", StringComparison.Ordinal))
        {
            // Voss is scripted at both stages, so he never reaches the mirror: he denies
            // everything until his prompt holds the confession phrase, then admits it.
            return system.Contains("you have confessed", StringComparison.Ordinal) ? "Yes. It was me, God help me." : "You have nothing of mine, Detective.";
        }

        return null;
    }
}
