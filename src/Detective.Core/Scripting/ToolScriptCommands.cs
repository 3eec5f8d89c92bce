/*
 * Adds script commands that work the notebook and the chat's Show control by pressing the buttons
 * on screen. Each handler waits in game time for its control, presses it, then ticks or waits so
 * that the next command meets the result. For open and select, Register wraps whatever handler is
 * already there, and arguments or screens that do not concern the notebook are passed on to it.
 */
using Detective.Flow;
using Detective.Screens;
using Detective.Ui;
using Detective.Ui.Popups;

namespace Detective.Scripting;

/// <summary>
/// The script commands of the detective's tools: <c>open notebook</c> presses the notebook's HUD button, and
/// <c>show NAME</c> shows the held item labelled NAME in the open chat through its Show control, and
/// <c>select NAME</c> in the notebook opens the entry titled NAME.
/// </summary>
public static class ToolScriptCommands
{
    public static void Register(ScriptRunner runner)
    {
        // The earlier handler is captured now and AddCommand then replaces it, so handlers that
        // should stay reachable for open and select must be registered before this runs. One added
        // later under the same name takes over completely.
        var other = runner.TryGetCommand("open", out var registered) ? registered : null;
        runner.AddCommand("open", command => Open(runner, command, other));
        runner.AddCommand("show", command => Show(runner, command));
        var select = runner.TryGetCommand("select", out var selectOther) ? selectOther : null;
        runner.AddCommand("select", command => Select(runner, command, select));
    }

    // In the notebook, select NAME opens the newest entry titled NAME.
    private static void Select(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? other)
    {
        // The top popup is tested once, without waiting: if it is not the notebook at this moment,
        // the command goes to the earlier handler.
        if (runner.Scene.Popups.TopPopup?.Node.GetComponent<UINotebook>() is not { } notebook)
        {
            if (other is null)
            {
                throw new ScriptException("select: no list is open");
            }

            other(command);
            return;
        }

        var name = ScriptRunner.Required(command, "the title of a notebook entry");
        // Takes the first usable row whose title, stripped of rich text marks, equals the name
        // exactly, case included. The failure text is built before the wait starts, so it lists
        // the titles as they stood then.
        var row = runner.WaitFor(
            () => notebook.Rows.FirstOrDefault(r => r.Row.IsUsable && Ui.RichText.Strip(r.Entry.Title) == name).Row,
            $"no notebook entry \"{name}\" appeared within {ScriptRunner.ControlWaitSeconds} game seconds; listed: {string.Join(", ", notebook.Rows.Select(r => r.Entry.Title).Distinct())}");
        row.Press();
        runner.TickFrame();
    }

    /// <summary>
    /// Turns a missing game into a ScriptException, so the runner reports it as a failed command.
    /// </summary>
    private static GameManager Game =>
        GameManager.Instance ?? throw new ScriptException("the game has not started");

    private static void Open(ScriptRunner runner, ScriptCommand command, Action<ScriptCommand>? other)
    {
        if (!string.Equals(command.Argument, "notebook", StringComparison.OrdinalIgnoreCase))
        {
            if (other is null)
            {
                throw new ScriptException($"open knows notebook, not \"{command.Argument}\"");
            }

            other(command);
            return;
        }

        var hud = Game.UiGameHud as UIGameHud ?? throw new ScriptException("the game has no HUD to open the notebook from");
        var button = runner.WaitFor(
            () => hud.NotebookButton.IsUsable ? hud.NotebookButton : null,
            $"the notebook button did not show within {ScriptRunner.ControlWaitSeconds} game seconds; it shows with the HUD");
        button.Press();
        runner.TickFrame();
        // Waits until the notebook is the top popup and fully open, because a select that follows
        // looks at the top popup only once.
        runner.WaitFor(
            () => runner.Scene.Popups.TopPopup is { State: PopupState.Open } popup && popup.Node.GetComponent<UINotebook>() is not null ? popup : null,
            $"the notebook did not open within {ScriptRunner.ControlWaitSeconds} game seconds");
    }

    private static void Show(ScriptRunner runner, ScriptCommand command)
    {
        var name = ScriptRunner.Required(command, "the name of a held item");
        // A chat counts only while its input field is active and no message is being sent, so a
        // show right after another message waits its turn.
        var chat = runner.WaitFor(
            () => Game.ChatManager.UiChatManager is UIChatManager { IsDestroyed: false } open && open.ChatInputField.ActiveInHierarchy && !open.isSendingMessage ? open : null,
            $"no open chat to show an item in appeared within {ScriptRunner.ControlWaitSeconds} game seconds");
        var control = chat.Node.GetComponent<UIShowItem>() ?? throw new ScriptException("the open chat has no Show control");
        // Checked before anything is pressed, so a name that is not held fails at once with the
        // list of held names and leaves the picker closed.
        var held = control.Showable().Select(i => i.Name).ToList();
        if (!held.Contains(name))
        {
            throw new ScriptException(held.Count == 0
                ? $"show: \"{name}\" is not held; nothing is held that could be shown here"
                : $"show: \"{name}\" is not held; held: {string.Join(", ", held)}");
        }

        // Through the controls a player touches: the Show control, then the item's cell.
        runner.WaitFor(() => control.ShowButton.IsUsable ? control.ShowButton : null, "the Show control did not become usable");
        // The button is pressed only when the picker is not already showing; a list left open is
        // used as it is.
        if (!control.Picker.ActiveSelf)
        {
            control.ShowButton.Press();
        }

        var cell = runner.WaitFor(
            () => control.Cells.DescendantsAndSelf().OfType<Button>().FirstOrDefault(b => b.IsUsable && b.Caption == name),
            $"the Show list did not offer \"{name}\"");
        cell.Press();
        // Returns only after the wait for the chat's answer, so an expect on the next script line
        // can see the reply.
        ChatScriptCommands.WaitForAnswer(runner, chat);
    }
}
