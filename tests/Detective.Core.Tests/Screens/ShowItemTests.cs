/*
 * Checks how an item is shown to a character in a chat, from the command in a script to the
 * request that reaches the model. PlayRig plays the tools content either offline, when it gets no
 * address, or against a fake completion server that records requests. The server is one fixture
 * for the whole class, so the constructor resets it before each test, while the content is made
 * anew and disposed of each time.
 */
using Detective.Scripting;
using Detective.Tests.Ai;
using Detective.Tests.Flow;
using Detective.Tests.Reliability;

namespace Detective.Tests.Screens;

/// <summary>The chat's Show control: an ordinary message that rules and offline replies match, with the item's description for the model.</summary>
[Collection("GameManager")]
public sealed class ShowItemTests : IClassFixture<FakeCompletionServer>, IDisposable
{
    private readonly FakeCompletionServer _server;
    private readonly ToolsContent _content = new();

    public ShowItemTests(FakeCompletionServer server)
    {
        _server = server;
        _server.Reset();
    }

    public void Dispose() => _content.Dispose();

    [Fact]
    public void Showing_an_item_is_a_message_that_costs_energy_is_logged_and_reaches_a_player_text_rule_and_an_offline_reply()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        rig.Do("press Next", "open messages", "select Edda");
        // Only lines written after this point count, so text from the opening cannot satisfy the
        // checks.
        var mark = rig.Lines.Count;

        // The wait gives the reply and the rule's notification time to arrive.
        rig.Do("show Rope", "wait 5");

        var lines = rig.Lines.Skip(mark).ToList();
        Assert.Contains("[energy] 24", lines);
        Assert.Contains("[you] I show you Rope.", lines);
        Assert.Contains("[notification] The knot | Edda knows who ties that knot.", lines);
        Assert.Contains("[Edda] That knot is Grell's work. Nobody else ties it.", lines);
        Assert.Equal("I show you Rope.", rig.Character("Edda").Log.ChatItems[0].Text);
    }

    [Fact]
    public void Only_the_request_that_shows_the_item_tells_the_model_what_it_is()
    {
        // The reply depends on the last message, so the fake server can tell the two requests
        // apart.
        _server.Responder = request => ScriptedReply.Chat(request.Messages()[^1].Content == "I show you Rope." ? "Grell ties knots like that." : "Good day.");
        using var rig = new PlayRig(_server.ChatUrl, content: _content.Root);
        rig.Do("press Next", "open messages", "select Edda", "show Rope", "say Thank you.");

        // Showing Rope and saying "Thank you." make one request each, hence 2. The item's
        // description is in the system message of the first and gone from the second, while the
        // user message holds only the short sentence.
        var requests = _server.Requests.Select(r => r.Messages()).ToList();
        Assert.Equal(2, requests.Count);
        var (role, system) = requests[0][0];
        Assert.Equal("system", role);
        Assert.StartsWith("You are Edda, the harbourmaster.", system, StringComparison.Ordinal);
        Assert.Contains("\nThe detective shows you Rope: A tarred rope, cut clean through.", system, StringComparison.Ordinal);
        Assert.Equal(("user", "I show you Rope."), requests[0][^1]);
        Assert.DoesNotContain("shows you", requests[1][0].Content, StringComparison.Ordinal);
    }

    [Fact]
    public void After_showing_an_item_the_chat_box_has_the_keyboard_again_and_the_chat_stays_at_its_end()
    {
        using var rig = new PlayRig(null, content: _content.Root);
        rig.Do("press Next", "open messages", "select Edda");
        // The chat screen is reached through the static game manager, which is why this class
        // shares a collection with the other tests that use it.
        var chat = (Detective.Screens.UIChatManager)Detective.Flow.GameManager.Instance!.ChatManager.UiChatManager!;
        var show = chat.Node.GetComponent<Detective.Screens.UIShowItem>()!;
        var list = (Detective.Ui.ScrollList)chat.ChatContentHolder!;
        // Cleared first, so that a true value later can only come from showing the item.
        chat.ChatInputField.FocusRequested = false;

        // Toggle opens the picker and asks the list to scroll to its end; Show sends the item,
        // closes the picker and gives the focus back.
        show.Toggle();
        Assert.Equal(Detective.Ui.ScrollCommand.End, list.PendingScroll);
        Assert.True(show.Show("Rope"));
        Assert.True(chat.ChatInputField.FocusRequested);
        Assert.False(show.Picker.ActiveSelf);
    }

    /// <summary>
    /// Three ways to fail: an item that is not held, a chat with the item itself, where nothing can
    /// be shown, and no open chat.
    /// </summary>
    [Theory]
    [InlineData("open messages\nselect Edda\nshow Lamp", "show: \"Lamp\" is not held; held: Rope")]
    [InlineData("open inventory\nselect Rope\nchat\nshow Rope", "show: \"Rope\" is not held; nothing is held that could be shown here")]
    [InlineData("show Rope", "no open chat to show an item in")]
    public void Showing_what_cannot_be_shown_fails_the_script_and_says_why(string script, string message)
    {
        using var rig = new PlayRig(null, content: _content.Root);
        rig.Do("press Next");
        var file = Path.Combine(rig.Data, "script.txt");
        File.WriteAllText(file, script);

        Assert.Equal(ScriptRunner.ExitFailed, rig.RunScript(file));
        Assert.Contains(message, rig.ErrorText, StringComparison.Ordinal);
    }
}
