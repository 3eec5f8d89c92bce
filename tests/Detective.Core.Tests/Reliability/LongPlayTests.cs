using System.Globalization;
using Detective.Scripting;
using Detective.Ui;

namespace Detective.Tests.Reliability;

/// <summary>
/// Two thousand messages to one character offline, through the chat screen and the SQLite save: what a
/// request carries stays within the memory budget, every answered message is saved at once, and the
/// frame allocates nothing once the game idles again.
/// </summary>
[Collection("GameManager")]
public sealed class LongPlayTests
{
    private const int Messages = 2000;

    // Frames measured after the warm-up, about ten game seconds at 60 frames a second.
    private const int WarmUpFrames = 120;
    private const int MeasuredFrames = 600;

    [Fact]
    public void Two_thousand_messages_stay_within_the_memory_budget_are_each_saved_and_leave_a_frame_of_zero_bytes()
    {
        RecordingTransport? recorder = null;
        using var rig = new PlayRig(endpoint: null, wrap: inner => recorder = new RecordingTransport(inner));
        rig.OpenAgatha();
        rig.Game.EnergyManager.AddEnergy(Messages);
        var agatha = rig.Character("Agatha");
        var record = PlayRig.FirstStory + "/Characters/Agatha/Log/";
        var before = agatha.Log.ChatItems.Count;
        var loop = rig.App.Scene.Loop;
        rig.Do("wait 5");
        var routines = loop.Routines.Count;
        var bubbles = rig.Chat!.ChatContentHolder.Children.Count;
        var unsaved = new List<int>();

        for (var i = 1; i <= Messages; i++)
        {
            rig.Do(string.Create(CultureInfo.InvariantCulture, $"say Message {i}: anything in the post about the case?"));
            if (rig.Store.GetInt(record + "Count") != agatha.Log.ChatItems.Count)
            {
                unsaved.Add(i);
            }
        }

        Assert.Empty(unsaved);
        Assert.Equal(before + (2 * Messages), agatha.Log.ChatItems.Count);
        Assert.Equal(Messages, agatha.OpenAI.Memory.Count);
        var budget = rig.App.Services.Settings.HistoryBudgetCharacters;
        var requests = recorder!.ChatRequests;
        Assert.Equal(Messages, requests.Count);
        Assert.All(requests, r => Assert.InRange(r.MemoryCharacters, 0, budget));

        // The budget is used, not just respected: late requests carry the newest exchanges up to it.
        var entry = agatha.OpenAI.Memory[^1];
        Assert.InRange(requests[^1].MemoryCharacters, budget - (entry.User.Length + entry.Assistant.Length), budget);
        Assert.InRange(requests.Max(r => r.BodyLength), 0, budget * 2);
        Assert.Empty(rig.Errors);

        // Nothing piles up per message: no routine, no queued continuation, no waiting indicator left behind.
        rig.Do("wait 5");
        Assert.Equal(routines, loop.Routines.Count);
        Assert.Equal(0, loop.Context.PendingCount);
        Assert.Equal(bubbles + (2 * Messages), rig.Chat!.ChatContentHolder.Children.Count);

        for (var i = 0; i < WarmUpFrames; i++)
        {
            loop.Tick(ScriptRunner.FrameStep);
        }

        var start = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < MeasuredFrames; i++)
        {
            loop.Tick(ScriptRunner.FrameStep);
        }

        var perFrame = (GC.GetAllocatedBytesForCurrentThread() - start) / (double)MeasuredFrames;
        Assert.True(perFrame == 0, string.Create(CultureInfo.InvariantCulture, $"{perFrame:0.#} bytes allocated per frame"));
    }
}
