/*
 * Writes a small playable content folder to a temporary directory and removes it on disposal. The
 * constructor does the work: it creates a catalog that points to one story file, then fills that
 * file from the public constants, which lets tests compare against the same texts. Tests pass Root
 * to whatever loads content, and must dispose the object once the game is done with the files.
 */
namespace Detective.Tests.Flow;

/// <summary>
/// A one-story content folder for the detective's tools: a narration card that opens a mission with two
/// hints, a harbourmaster with a rule and an offline reply for being shown the rope, an answer step that
/// raises evidence on the bosun it names, a player line that ends the mission, and the rope in the player's hands from the start.
/// </summary>
public sealed class ToolsContent : IDisposable
{
    /// <summary>
    /// These constants are pasted into JSON strings without escaping, so a quote or backslash in
    /// one would break the file or change its meaning.
    /// </summary>
    public const string Story = "Harbour";
    public const string Mission = "Find the thief";
    public const string FirstHint = "Ask Edda about the night.";
    public const string SecondHint = "Show Edda the rope.";

    /// <summary>
    /// The number goes into the mission's HintAfterMessages, so a test can choose how many messages
    /// come before a hint.
    /// </summary>
    public ToolsContent(int hintAfterMessages = 2)
    {
        // A new GUID gives each instance its own folder, so tests running side by side do not
        // overwrite or delete each other's files.
        Root = Path.Combine(Path.GetTempPath(), "detective-tools-" + Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(Path.Combine(Root, "stories"));
        File.WriteAllText(Path.Combine(Root, "catalog.json"), $$"""{ "Stories": ["stories/harbour.json"], "CurrentStoryName": "{{Story}}" }""");
        File.WriteAllText(Path.Combine(Root, "stories", "harbour.json"), $$"""
            {
              "Name": "{{Story}}",
              "StartWithFirstStory": true,
              "StoryVisualInfo": { "MessagesText": "People", "InventoryText": "Evidence", "ObjectivesButtonText": "Tasks", "NotebookText": "Casebook" },
              "MissionGoals": [
                { "Name": "{{Mission}}", "ShortDescription": "Who took the figurehead?", "Description": "Someone took it in the night.",
                  "Hints": ["{{FirstHint}}", "{{SecondHint}}"], "HintAfterMessages": {{hintAfterMessages}} }
              ],
              "Story": [
                { "Name": "Intro", "Tittle": "The harbour", "Description": "Fog lies over the quay.",
                  "ProgressionSteps": [ { "CharacterToAffect": "Edda", "ShouldUnlockPrompt": false, "MissionGoals": ["{{Mission}}"] } ] },
                { "Name": "Intro end", "Type": "Break" }
              ],
              "AllCharacters": [
                {
                  "Name": "Edda", "Description": "The harbourmaster.", "CurrentPrompt": "Default",
                  "Prompts": [
                    {
                      "Name": "Default",
                      "Prompt": "You are Edda, the harbourmaster.",
                      "OfflineReplies": [
                        { "Match": "I show you Rope", "Answer": "That knot is Grell's work. Nobody else ties it." },
                        { "Match": "night", "Answer": "I saw a lamp on the slipway." }
                      ],
                      "OfflineFallback": "The tide waits for no one.",
                      "PlayerChatProgressionSteps": [
                        { "Conditions": [ { "WordList": ["I show you Rope\\."] } ], "CharacterToAffect": "Edda", "ShouldUnlockPrompt": false,
                          "SendNotification": true, "NotificationTittle": "The knot", "NotificationDescription": "Edda knows who ties that knot.", "NotificationDuration": 2 },
                        { "Conditions": [ { "WordList": ["^The thief is found\\.$"] } ], "CharacterToAffect": "Edda", "ShouldUnlockPrompt": false, "EndMissions": ["{{Mission}}"] }
                      ],
                      "ChatProgressionSteps": [
                        { "Conditions": [ { "WordList": ["Grell"] } ], "CharacterToAffect": "Grell", "ShouldUnlockPrompt": false, "Evidence": 2 }
                      ]
                    }
                  ]
                },
                { "Name": "Grell", "Description": "The bosun.", "CurrentPrompt": "Default", "Prompts": [ { "Name": "Default", "OfflineFallback": "Aye?" } ] }
              ],
              "InitialAvailableCharacters": ["Edda"],
              "AllItems": [
                { "Name": "Rope", "AiCharacterType": "item", "Description": "A tarred rope, cut clean through.", "CurrentPrompt": "Default",
                  "Prompts": [ { "Name": "Default", "OfflineFallback": "It smells of tar." } ] }
              ],
              "InitialAvailableItems": ["Rope"]
            }
            """);
    }

    public string Root { get; }

    /// <summary>
    /// Directory.Delete throws if the folder is already gone, so dispose an instance once.
    /// </summary>
    public void Dispose() => Directory.Delete(Root, recursive: true);
}
