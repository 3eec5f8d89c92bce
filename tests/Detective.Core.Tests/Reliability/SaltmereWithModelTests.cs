using Detective.Story;
using Detective.Tests.Ai;

namespace Detective.Tests.Reliability;

/// <summary>
/// The figurehead case played over HTTP with a model that never uses the authored words: every answer that
/// moves the case says it in words of its own (a barrow for the handcart, the old kiln for the Old Lime Kiln,
/// "it was me" for a confession), so the rules that wait on answers must accept them.
/// </summary>
[Collection("GameManager")]
public sealed class SaltmereWithModelTests
{
    [Fact]
    public async Task Paraphrased_answers_carry_the_case_from_the_briefing_to_the_verdict()
    {
        var server = new FakeCompletionServer();
        await server.InitializeAsync();
        try
        {
            var mirror = new OfflineMirror(PlayRig.Content);
            // The hire's price question is the one prompt-style request.
            server.Responder = request => request.Path.EndsWith("/v1/completions", StringComparison.Ordinal) && !request.Path.Contains("chat", StringComparison.Ordinal)
                ? ScriptedReply.Text("For you, love, 3 shillings.")
                : ScriptedReply.Chat(Paraphrase(request.Messages()) ?? mirror.Answer(request));
            using var rig = new PlayRig(server.ChatUrl, timeoutSeconds: 10);

            rig.Do(
                "press Next", "press Next", "open catalog", "select The Saltmere Figurehead", "press Start", "press Next", "press Next", "wait 3",
                "open messages", "select Edda Loame", "say What happened here?", "wait 20", "back", "close",
                "open map", "select Penhallow Yard", "chat", "say I search the slipway.", "wait 3", "close",
                "select Crooked Eel", "chat", "say Who was out last night?", "close",
                "select Mags Tully", "chat", "say Are you Mags Tully?", "press Hire", "press Ok",
                "open messages", "select Mags Tully", "say What did you see?", "back", "close", "press Next", "wait 4",
                "open map", "select Old Lime Kiln", "chat", "say I search the kiln.", "wait 6", "close", "close",
                "open messages", "select Ezra Grell", "show Tarred Rope", "show Carved Figurehead", "show Tobacco Tin");

            var bosun = rig.Character("Ezra Grell");
            Assert.Equal(3, bosun.Evidence);
            Assert.Equal("Cornered", bosun.CurrentPrompt);
            Assert.Equal("Found", rig.Character("Edda Loame").CurrentPrompt);
            Assert.Equal(["Name the thief"], rig.Game.MissionGoals.Select(g => g.Name));

            rig.Do("press Arrest", "press Ok", "show Tobacco Tin", "press Trial", "press Ok", "press Next", "wait 3", "press Next", "wait 4");

            Assert.Equal(AICharacterState.convicted, bosun.CharacterState);
            Assert.Contains(rig.Lines, l => l.StartsWith("[notification] Case closed", StringComparison.Ordinal));
            Assert.Contains(rig.Lines, l => l.StartsWith("[story] Mags Tully's report | My report: that big fellow", StringComparison.Ordinal));
        }
        finally
        {
            await server.DisposeAsync();
        }
    }

    // What a model might say in each part, named by the start of its system message; null leaves the rest to the authored replies.
    private static string? Paraphrase(List<(string Role, string Content)> messages)
    {
        var system = messages[0].Content;
        var asked = messages[^1].Content;
        if (system.StartsWith("You are Edda Loame", StringComparison.Ordinal))
        {
            return "Aye, the carving went from Penhallow Yard in the night. Jory Penhallow hated her face, Oswin Tarrant lost the building of her, "
                + "and Ezra Grell is her bosun. Ask at the Crooked Eel too, and Mags Tully can be hired to keep an eye out.";
        }

        if (system.Contains("what they find at Penhallow Yard", StringComparison.Ordinal))
        {
            return "Below the bow you spot a cut length of rope, knotted in a doubled sheet bend, and cart tracks leading off.";
        }

        if (system.StartsWith("You are Polly Hake", StringComparison.Ordinal))
        {
            return "A big fellow in oilskins wheeled our barrow off at eleven and had it back by one.";
        }

        if (system.StartsWith("You are Mags Tully", StringComparison.Ordinal))
        {
            return system.Contains("has hired and paid you", StringComparison.Ordinal) ? "My report: that big fellow shoved the cart up to the old kiln on the cliff and came back without it."
                : "Pay me and I'll talk.";
        }

        if (system.Contains("what they find at the Old Lime Kiln", StringComparison.Ordinal))
        {
            return "Under a sail inside lies the figurehead, not a scratch on her, and a tobacco tin in the dust.";
        }

        if (system.StartsWith("You are Ezra Grell", StringComparison.Ordinal))
        {
            return system.Contains("You are under arrest", StringComparison.Ordinal)
                ? "Aye... it was me. I hid her up the hill so she'd never go to sea."
                : "I was aboard, I tell you.";
        }

        return null;
    }
}
