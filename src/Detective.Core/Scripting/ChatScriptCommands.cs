using Detective.Flow;
using Detective.Screens;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Scripting;

/// <summary>
/// The script commands of the lists and the chat: <c>open messages|inventory|objectives</c>,
/// <c>select NAME</c>, <c>chat</c> and <c>say TEXT</c>. Each acts through the controls a player
/// touches; <c>back</c> is the runner's own.
/// </summary>
public static class ChatScriptCommands
{
    // A reply may be retried by the client; the wait allows for every attempt and a little more.
    private const int ReplyAttempts = 3;
    private const double ReplyMarginSeconds = 5;

    // Wall time for the offline sentence model to load before a script's first message; it takes about a second.
    private const double ModelWaitSeconds = 120;

    public static void Register(ScriptRunner runner)
    {
        // Other screens bring the same words; what these screens do not handle goes on to theirs.
        Chain(runner, "open", (command, other) => Open(runner, command, other));
        Chain(runner, "select", (command, other) => Select(runner, command, other));
        Chain(runner, "chat", (command, other) => Chat(runner, command, other));
        runner.AddCommand("say", command => Say(runner, command));
        ToolScriptCommands.Register(runner);
    }

    private static void Chain(ScriptRunner runner, string name, Action<ScriptCommand, Action<ScriptCommand>?> handler)
    {
        var other = runner.TryGetCommand(name, out var registered) ? registered : null;
        runner.AddCommand(name, command => handler(command, other));
    }

    private static GameManager Game =>
        GameManager.Instance ?? throw new ScriptException("the game has not started");

    private static void Open(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? otherOpen)
    {
        var what = ScriptRunner.Required(command, "what to open: messages, inventory or objectives");
        var hud = Game.UiGameHud as UIGameHud ?? throw new ScriptException("the game has no HUD to open screens from");
        var button = what.ToLowerInvariant() switch
        {
            "messages" => hud.MessagesButton,
            "inventory" => hud.InventoryButton,
            "objectives" => hud.ObjectivesButton,
            _ => null,
        };
        if (button is null)
        {
            if (otherOpen is null)
            {
                throw new ScriptException($"open knows messages, inventory and objectives, not \"{what}\"");
            }

            otherOpen(command);
            return;
        }

        runner.WaitFor(
            () => button.IsUsable ? button : null,
            $"the {what} button did not show within {ScriptRunner.ControlWaitSeconds} game seconds; it shows once the story has something to list");
        button.Press();
        runner.TickFrame();
        runner.WaitFor(
            () => runner.Scene.Popups.TopPopup is { State: PopupState.Open } popup ? popup : null,
            $"the {what} screen did not open within {ScriptRunner.ControlWaitSeconds} game seconds");
    }

    private static void Select(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? other)
    {
        if (other is not null && !ListOnTop(runner.Scene))
        {
            other(command);
            return;
        }

        var name = ScriptRunner.Required(command, "the name of a list item or inventory cell");
        var entry = runner.WaitFor(
            () => Entries(runner.Scene).LastOrDefault(e => e.Name == name).Button,
            $"no list item or inventory cell \"{name}\" appeared within {ScriptRunner.ControlWaitSeconds} game seconds{Listed(runner.Scene)}");
        entry.Press();
        runner.TickFrame();
    }

    private static void Chat(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? other)
    {
        if (other is not null && !Component.IsAlive(Game.ChatManager.UiInventory))
        {
            other(command);
            return;
        }

        var button = runner.WaitFor(
            () => Game.ChatManager.UiInventory is UIInventory { IsDestroyed: false, ChatButton: { IsUsable: true } chat } ? chat : null,
            $"no inventory item to chat with appeared within {ScriptRunner.ControlWaitSeconds} game seconds");
        button.Press();
        runner.TickFrame();
    }

    private static void Say(ScriptRunner runner, ScriptCommand command)
    {
        var chat = runner.WaitFor(
            () => Game.ChatManager.UiChatManager is UIChatManager { IsDestroyed: false } open && open.ChatInputField.ActiveInHierarchy && !open.isSendingMessage ? open : null,
            $"no open chat to type into appeared within {ScriptRunner.ControlWaitSeconds} game seconds");
        // The window's popup backdrop takes the keys and clicks meant for the chat behind it.
        if (runner.Scene.Popups.TopPopup?.Node is { } top && !chat.ChatInputField.IsDescendantOf(top))
        {
            var buttons = runner.Scene.ReachableButtons().Select(b => b.Caption).Where(c => c.Length > 0).Distinct();
            throw new ScriptException($"a popup is open in front of the chat; press one of its buttons first: {string.Join(", ", buttons)}");
        }

        if (runner.App.OfflineTransport is { } offline)
        {
            offline.AnswerOnWorker = false;
            runner.App.WaitForOfflineModel(TimeSpan.FromSeconds(ModelWaitSeconds));
        }

        // A bare say sends what the box already holds, as Enter does: the line kept when it could not go out.
        if (command.Argument.Length > 0)
        {
            chat.ChatInputField.SetText(command.Argument);
        }

        chat.ChatInputField.Submit();
        if (!chat.isSendingMessage && chat.ChatInputField.Text.Length > 0)
        {
            // Refused (no energy): the line stays in the box, and the transcript says so.
            runner.Scene.Transcript.Write("draft", chat.ChatInputField.Text);
        }

        WaitForAnswer(runner, chat);
    }

    /// <summary>Waits, bounded, for the message the open chat is sending to have its answer.</summary>
    internal static void WaitForAnswer(ScriptRunner runner, UIChatManager chat)
    {
        var settings = runner.App.Services.Settings;
        var loop = runner.Scene.Loop;
        var answered = settings.Offline
            ? loop.TickUntil(() => !chat.isSendingMessage, ScriptRunner.ControlWaitSeconds, ScriptRunner.FrameStep)
            : loop.TickUntilRealTime(() => !chat.isSendingMessage, TimeSpan.FromSeconds((settings.TimeoutSeconds * ReplyAttempts) + ReplyMarginSeconds));
        if (!answered)
        {
            throw new ScriptException("no answer came in time");
        }

        runner.TickFrame();
    }

    /// <summary>
    /// After a press: while the open chat shows its waiting dots (a price being asked, say), waits for them to go,
    /// as a player watches them, so that what the press opened is on record before the next command.
    /// </summary>
    internal static void WaitWhileTheChatWaits(ScriptRunner runner)
    {
        if (Game.ChatManager.UiChatManager is not UIChatManager { IsDestroyed: false } chat || chat.pointsObject is not { IsDestroyed: false })
        {
            return;
        }

        var settings = runner.App.Services.Settings;
        var wall = TimeSpan.FromSeconds((settings.TimeoutSeconds * ReplyAttempts) + ReplyMarginSeconds);
        if (!runner.Scene.Loop.TickUntilRealTime(() => chat.IsDestroyed || chat.pointsObject is not { IsDestroyed: false }, wall))
        {
            throw new ScriptException("no answer came in time");
        }

        runner.TickFrame();
    }

    private static bool ListOnTop(Scene scene) =>
        scene.Popups.TopPopup?.Node is { } top
        && (top.GetComponent<UICharacterList>() is not null || top.GetComponent<UIInventory>() is not null || top.GetComponent<UIObjectiveList>() is not null);

    // The rows of the lists and the cells of the inventory that a player could touch now, in tree order.
    private static IEnumerable<(string Name, Button Button)> Entries(Scene scene)
    {
        foreach (var button in scene.PopupLayer.DescendantsAndSelf().OfType<Button>())
        {
            if (!button.IsUsable)
            {
                continue;
            }

            if (button.GetComponent<UICharacterItem>() is { } item)
            {
                yield return (item.Name.PlainText, button);
            }
            else if (Game.ChatManager.UiInventory is UIInventory { IsDestroyed: false } inventory
                && button.Parent == inventory.ItemContentHolder
                && button.GetComponent<UILocationItem>()?.Name is { } cellName)
            {
                yield return (cellName.PlainText, button);
            }
        }
    }

    private static string Listed(Scene scene)
    {
        var names = Entries(scene).Select(e => e.Name).Distinct().ToList();
        return names.Count == 0 ? "; nothing is listed" : "; listed: " + string.Join(", ", names);
    }
}
