/*
 * Adds script words that drive the HUD, the map, the map chat and the catalogue by pressing the
 * buttons a player would press. Register wraps each word around whatever command already held it,
 * so a command that belongs to another screen travels down that chain. Each handler decides from
 * the word typed or from the popup on top whether it is the one to act, waits for its button to
 * become usable, presses it and ticks a frame. No state is kept between commands: the HUD and the
 * popups are looked up afresh each time.
 */
using Detective.Screens;
using Detective.Ui;

namespace Detective.Scripting;

/// <summary>
/// The script commands of the HUD, the map and the catalogue: <c>open</c> (a HUD button), <c>select NAME</c>
/// (a map marker or catalogue entry) and <c>chat</c> (the map chat's control). Each hands what it does not
/// handle to the command registered before it, so other screens may register the same words.
/// </summary>
public static class MapScriptCommands
{
    public static void Register(ScriptRunner runner)
    {
        Chain(runner, "open", (command, previous) => Open(runner, command, previous));
        Chain(runner, "select", (command, previous) => Select(runner, command, previous));
        Chain(runner, "chat", (command, previous) => Chat(runner, command, previous));
    }

    private static void Chain(ScriptRunner runner, string name, Action<ScriptCommand, Action<ScriptCommand>?> handler)
    {
        // The lookup must come before AddCommand: the closure keeps the command found at this
        // moment, and looking it up afterwards could find the new handler itself, which would then
        // call itself without end. Null means the word was free.
        Action<ScriptCommand>? previous = runner.TryGetCommand(name, out var existing) ? existing : null;
        runner.AddCommand(name, command => handler(command, previous));
    }

    // The captions a player reads on the HUD, for the screens whose command word differs.
    private static readonly Dictionary<string, string> CaptionWords = new(StringComparer.OrdinalIgnoreCase)
    {
        ["people"] = "messages",
        ["tasks"] = "objectives",
        ["evidence"] = "inventory",
        ["cases"] = "catalog",
    };

    /// <summary>
    /// Turns the typed word into a command word, then either passes the command on or presses the
    /// matching HUD button.
    /// </summary>
    private static void Open(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? previous)
    {
        ScriptRunner.Required(command, "a screen: messages, map, inventory, objectives, catalog, notebook or settings");
        // The command itself is rewritten, not just a local, because the previous handler reads
        // the argument again: "open Tasks" reaches it as "objectives" when no visible HUD caption
        // claims that word.
        command = command with { Argument = CommandWord(runner, command.Argument) };
        var what = command.Argument.ToLowerInvariant();
        // An earlier handler takes these words first; the arms for messages, inventory and
        // objectives below serve only when there is none.
        if (previous is not null && what is ("messages" or "inventory" or "objectives" or "notebook"))
        {
            previous(command);
            return;
        }

        var hud = runner.WaitFor(() => runner.Scene.Screens.GetComponentInChildren<UIGameHud>(), "open: there is no HUD");
        Button button = what switch
        {
            "map" => hud.MapButton,
            "catalog" => hud.CatalogButton,
            "settings" => hud.SettingsButton,
            "messages" => hud.MessagesButton,
            "inventory" => hud.InventoryButton,
            "objectives" => hud.ObjectivesButton,
            _ => throw UnknownScreen(runner, command.Argument),
        };
        runner.WaitFor(() => button.IsUsable ? button : null, $"open {what}: the HUD's button did not become usable within {ScriptRunner.ControlWaitSeconds} game seconds");
        button.Press();
        runner.TickFrame();
        if (what == "settings")
        {
            WriteSettings(runner);
        }
    }

    /// <summary>
    /// Reached after CommandWord found no screen for the word, so a usable button with that caption
    /// is pointed to the press command instead.
    /// </summary>
    private static ScriptException UnknownScreen(ScriptRunner runner, string typed) =>
        runner.Scene.ReachableButtons().Any(b => b.IsUsable && string.Equals(b.Caption, typed, StringComparison.OrdinalIgnoreCase))
            ? new ScriptException($"open: \"{typed}\" is a button that opens no screen; press it with: press {typed}")
            : new ScriptException($"open: unknown screen \"{typed}\"; known: messages (People), map, inventory (Evidence), objectives (Tasks), catalog (Cases), notebook, settings, or a button's caption as the HUD shows it");

    // A story may name its buttons (People, Cockpit, …); what the HUD shows now opens the same screen as the command word.
    private static string CommandWord(ScriptRunner runner, string typed)
    {
        // Visible captions are tried before the fixed words. If a story captions its map button
        // "People", "open people" gives "map", not "messages".
        if (runner.Scene.Screens.GetComponentInChildren<UIGameHud>() is { } hud)
        {
            var shown = new (Button Button, string Word)[]
            {
                (hud.MessagesButton, "messages"), (hud.MapButton, "map"), (hud.InventoryButton, "inventory"),
                (hud.ObjectivesButton, "objectives"), (hud.CatalogButton, "catalog"), (hud.SettingsButton, "settings"),
                (hud.NotebookButton, "notebook"),
            };
            foreach (var (button, word) in shown)
            {
                // A hidden button must not claim a word through its caption. When two visible
                // buttons share one, the earlier in the array wins.
                if (button.ActiveSelf && string.Equals(button.Caption, typed, StringComparison.OrdinalIgnoreCase))
                {
                    return word;
                }
            }
        }

        // An unmatched word comes back as typed, which is how plain command words such as "map"
        // pass through.
        return CaptionWords.TryGetValue(typed, out var known) ? known : typed;
    }

    // Headless, the settings screen is read out, since nothing else would show it.
    private static void WriteSettings(ScriptRunner runner)
    {
        var settings = runner.WaitFor(
            () => runner.Scene.Popups.TopPopup?.Node.GetComponentInChildren<UISettings>(),
            $"open settings: the settings screen did not open within {ScriptRunner.ControlWaitSeconds} game seconds");
        foreach (var line in settings.Summary())
        {
            runner.Scene.Transcript.Write("settings", line);
        }
    }

    private static void Select(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? previous)
    {
        var name = ScriptRunner.Required(command, "the name of a map marker or catalogue entry");
        var top = runner.Scene.Popups.TopPopup?.Node;
        var map = top?.GetComponentInChildren<UIMap>();
        var catalog = top?.GetComponentInChildren<UIStoryCatalog>();
        // Only the top popup counts, so a map lying under another popup does not take the command.
        if (map is null && catalog is null)
        {
            if (previous is null)
            {
                throw new ScriptException("select: neither the map nor the catalogue is open");
            }

            previous(command);
            return;
        }

        // The map wins if both are found. Either way this is a function, not a list, so each poll
        // below reads the entries anew and sees late ones.
        var entries = map is not null ? Markers(map) : Entries(catalog!);
        // Names match exactly, including case. With no match, FirstOrDefault gives a default tuple
        // whose Button is null, which keeps the wait going.
        var button = runner.WaitFor(
            () => entries().FirstOrDefault(e => e.Name == name && e.Button.IsUsable).Button,
            $"select: no entry \"{name}\" appeared within {ScriptRunner.ControlWaitSeconds} game seconds; shown: {string.Join(", ", entries().Select(e => e.Name))}");
        button.Press();
        runner.TickFrame();
    }

    private static void Chat(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? previous)
    {
        var mapChat = runner.Scene.Popups.TopPopup?.Node.GetComponentInChildren<UIMapChat>();
        if (mapChat is null)
        {
            if (previous is null)
            {
                throw new ScriptException("chat: no map chat is open");
            }

            previous(command);
            return;
        }

        var button = runner.WaitFor(() => mapChat.ChatButton.IsUsable ? mapChat.ChatButton : null, $"chat: the map chat's control did not become usable within {ScriptRunner.ControlWaitSeconds} game seconds");
        button.Press();
        runner.TickFrame();
    }

    /// <summary>
    /// Markers without a Touch button cannot be pressed and are left out, which is what makes the
    /// null-forgiving Touch valid.
    /// </summary>
    private static Func<IEnumerable<(string Name, Button Button)>> Markers(UIMap map) =>
        () => map.AllLocationItems.Where(m => m is { IsDestroyed: false, Touch: not null }).Select(m => (m.Name.PlainText, m.Touch!));

    /// <summary>
    /// Only direct children that are themselves buttons and hold a UICharacterItem count as
    /// entries; the name label's plain text is the key.
    /// </summary>
    private static Func<IEnumerable<(string Name, Button Button)>> Entries(UIStoryCatalog catalog) =>
        () => catalog.CatalogListContenTransform.Children
            .Select(n => (Item: n.GetComponentInChildren<UICharacterItem>(), Button: n as Button))
            .Where(e => e is { Item: not null, Button: not null })
            .Select(e => (e.Item!.Name.PlainText, e.Button!));
}
