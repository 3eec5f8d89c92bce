using Detective.Story;
using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>
/// The figurehead case played over HTTP with a model that never uses the authored words: every answer that
/// moves the case says it in words of its own (a barrow for the handcart, the old kiln for the Old Lime Kiln,
/// "it was me" for a confession), so the rules that wait on answers must accept them. Two wordings are played,
/// and between them every rule that waits on a character's words meets each kind of phrasing a model tends to use.
/// </summary>
[Collection("GameManager")]
public sealed class SaltmereWithModelTests
{
    [Theory]
    [InlineData(0)]
    [InlineData(1)]
    public async Task Paraphrased_answers_carry_the_case_from_the_briefing_to_the_verdict(int wording)
    {
        var server = new FakeCompletionServer();
        await server.InitializeAsync();
        try
        {
            var mirror = new OfflineMirror(PlayRig.Content);
            // The hire's price question is the one prompt-style request.
            server.Responder = request => request.Path.EndsWith("/v1/completions", StringComparison.Ordinal) && !request.Path.Contains("chat", StringComparison.Ordinal)
                ? ScriptedReply.Text(wording == 0 ? "For you, love, 10 Coins." : "That'll be 10 Coins, and cheap at that.")
                : ScriptedReply.Chat(Paraphrase(request.Messages(), wording) ?? mirror.Answer(request));
            using var rig = new PlayRig(server.ChatUrl, timeoutSeconds: 10);

            rig.Do(
                "press Next", "press Next", "open catalog", "select The Saltmere Figurehead", "press Start", "press Next", "press Next", "wait 3",
                "open messages", "select Edda Loame", "say What happened here?", "wait 20", "back", "close",
                "open map", "select Penhallow Yard", "chat", "say I search the slipway.", "wait 3", "close",
                "select Crooked Eel", "chat", "say Who was out last night?", "say Was Jory here?", "close",
                "select Mags Tully", "chat", "say Are you Mags Tully?", "say What do you charge?", "press Hire", "press Ok",
                "open messages", "select Mags Tully", "say What did you see?", "back", "close", "press Next", "wait 4",
                "open map", "select Old Lime Kiln", "chat", "say I search the kiln.", "wait 6", "close", "close",
                "open messages");

            Assert.Equal(0, rig.Game.CurrencyManager.AmountOf("Coins"));
            // A witness's word alone leaves his story standing; the slate breaks it.
            rig.Do("select Jory Penhallow", "say Polly says you were with her.");
            Assert.Equal("Default", rig.Character("Jory Penhallow").CurrentPrompt);
            rig.Do("show Tally Slate", "back");
            Assert.Equal("Owned up", rig.Character("Jory Penhallow").CurrentPrompt);
            rig.Do("select Ezra Grell", "show Tarred Rope", "show Carved Figurehead", "show Tobacco Tin");

            var bosun = rig.Character("Ezra Grell");
            Assert.Equal(3, bosun.Evidence);
            Assert.Equal("Cornered", bosun.CurrentPrompt);
            Assert.Equal("Found", rig.Character("Edda Loame").CurrentPrompt);
            Assert.Equal(["Name the thief"], rig.Game.MissionGoals.Select(g => g.Name));

            rig.Do("press Arrest", "press Ok", "show Tobacco Tin", "press Trial", "press Ok", "press Next", "wait 3", "press Next", "wait 4");

            Assert.Equal(AICharacterState.convicted, bosun.CharacterState);
            Assert.Contains(rig.Lines, l => l.StartsWith("[notification] Case closed", StringComparison.Ordinal));
            Assert.Contains(rig.Lines, l => l.StartsWith("[story] Mags Tully's report | My report: ", StringComparison.Ordinal));
            Assert.Equal(30, rig.Game.CurrencyManager.AmountOf("Coins"));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    // What a model might say in each part, named by the start of its system message; null leaves the rest to the authored replies.
    private static string? Paraphrase(List<(string Role, string Content)> messages, int wording)
    {
        var system = messages[0].Content;
        string Say(string first, string second) => wording == 0 ? first : second;
        if (system.StartsWith("You are Edda Loame", StringComparison.Ordinal))
        {
            return Say(
                "Aye, the carving went from Penhallow Yard in the night. Jory Penhallow hated her face, Oswin Tarrant lost the building of her, "
                + "and Ezra Grell is her bosun. Ask at the Crooked Eel too, and Mags Tully can be hired to keep an eye out.",
                "Someone made off with her from the yard overnight. The Penhallow lad loathed that face, Tarrant lost the contract, and Grell "
                + "is bosun aboard her. Try the tavern, and the girl up on the rope walk sees all.");
        }

        if (system.Contains("what they find at Penhallow Yard", StringComparison.Ordinal))
        {
            return Say(
                "Below the bow you spot a cut length of rope, knotted in a doubled sheet bend, and cart tracks leading off.",
                "By the bow lies a length of cord with a sailor's bend in it, and barrow marks run off through the mud.");
        }

        if (system.StartsWith("You are Polly Hake", StringComparison.Ordinal))
        {
            if (messages[^1].Content.Contains("Jory", StringComparison.Ordinal))
            {
                return Say("Jory sat in my corner from nine till gone midnight; it's all chalked on my tally slate.",
                    "That lad never left my corner, nine till past twelve. His pints are on the slate, see.");
            }

            return Say("A big fellow in oilskins wheeled our barrow off at eleven and had it back by one.",
                "Some big lad in oilskins took the handcart round eleven; it was back before one.");
        }

        if (system.StartsWith("You are Mags Tully", StringComparison.Ordinal))
        {
            return system.Contains("has hired and paid you", StringComparison.Ordinal)
                ? Say("My report: that big fellow shoved the cart up to the old kiln on the cliff and came back without it.",
                    "My report: the fellow trundled it up to the limekiln and came down empty, then went aboard the brig.")
                : "Pay me and I'll talk. 10 Coins, mind.";
        }

        if (system.Contains("what they find at the Old Lime Kiln", StringComparison.Ordinal))
        {
            return Say("Under a sail inside lies the figurehead, not a scratch on her, and a tobacco tin in the dust.",
                "Wrapped in grey canvas lies the carved woman herself, unharmed, and a battered tin beside her.");
        }

        if (system.StartsWith("You are Jory Penhallow", StringComparison.Ordinal))
        {
            return messages[^1].Content.Contains("Tally Slate", StringComparison.Ordinal)
                ? Say("All right, I was with Polly at the Eel till gone midnight. Don't tell Mother.",
                    "Fine. I was with Pol, in the tavern corner, the whole evening. Please don't tell Mother.")
                : "Home in bed, I swear.";
        }

        if (system.StartsWith("You are Ezra Grell", StringComparison.Ordinal))
        {
            return system.Contains("You are under arrest", StringComparison.Ordinal)
                ? Say("Aye... it was me. I hid her up the hill so she'd never go to sea.", "'Twas me. I couldn't let Annie go back to the sea.")
                : "I was aboard, I tell you.";
        }

        return null;
    }
}
