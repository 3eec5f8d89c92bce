/*
 * Checks that a chat rule which restores the last save point closes the chat it was fired from,
 * and that a chat opened afterwards writes to the restored entity and not to the old one.
 */
using Detective.Story;
using static Detective.Tests.Progression.ProgressionRig;
using static Detective.Tests.Screens.ChatRig;

namespace Detective.Tests.Screens;

[Collection("GameManager")]
public sealed class RestoreFromChatTests
{
    [Fact]
    public void A_restore_fired_from_an_open_chat_closes_it_and_the_next_message_reaches_the_restored_entity()
    {
        var ada = Entity("Ada", configure: e => e.Prompts[0].ChatProgressionSteps = [new ChatProgressionStep { Conditions = [new ProgressionCondition { WordList = ["rewind"] }], RestoreLastSavePoint = true }]);
        using var rig = new ChatRig(Manor(false, ada), m => "You said " + m);
        var chat = rig.Talk("Ada");

        Type(chat, "rewind");
        rig.Settle();

        Assert.Empty(rig.Scene.Popups.ActivePopups);
        // Entity and chat are both fetched anew, as the old references may belong to the state
        // before the restore.
        var again = rig.Talk("Ada");
        Type(again, "hello");
        rig.Settle();
        Assert.Equal(["hello", "You said hello"], rig["Ada"].Log.ChatItems.Select(i => i.Text).TakeLast(2));
        Assert.Equal(["hello", "You said hello"], Bubbles(again).TakeLast(2));
    }
}
