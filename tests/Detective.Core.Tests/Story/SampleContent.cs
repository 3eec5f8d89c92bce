/*
 * Builds a throwaway content folder that passes validation, for tests to damage. The constructor
 * puts the media files on disk at once, while the catalogue and the two stories stay as editable
 * JSON trees until Write saves them and returns the folder. The trees refer to each other and to
 * the media by name, so renaming something in one place usually breaks a reference elsewhere.
 * Dispose removes the whole temporary directory.
 */
using System.Text.Json.Nodes;
using Detective.Hosting;
using Detective.Ui;

namespace Detective.Tests.Story;

/// <summary>
/// A small, sound content folder in a temporary directory: a catalogue, a master story with an inner
/// story, pictures, a sound and a video. Tests break its JSON before writing it.
/// </summary>
internal sealed class SampleContent : IDisposable
{
    // A whole 1×1 picture: the validator reads a PNG's chunks, not only its signature.
    public static readonly byte[] Png =
    [
        0x89, 0x50, 0x4E, 0x47, 0x0D, 0x0A, 0x1A, 0x0A, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x48, 0x44, 0x52, 0x00, 0x00, 0x00, 0x01,
        0x00, 0x00, 0x00, 0x01, 0x08, 0x06, 0x00, 0x00, 0x00, 0x1F, 0x15, 0xC4, 0x89, 0x00, 0x00, 0x00, 0x0D, 0x49, 0x44, 0x41,
        0x54, 0x78, 0x9C, 0x63, 0xF8, 0xCF, 0xC0, 0xF0, 0x1F, 0x00, 0x05, 0x00, 0x01, 0xFF, 0x89, 0x99, 0x3D, 0x1D, 0x00, 0x00,
        0x00, 0x00, 0x49, 0x45, 0x4E, 0x44, 0xAE, 0x42, 0x60, 0x82,
    ];

    /// <summary>
    /// Twelve bytes: the "RIFF" mark, a four-byte little-endian size and the "WAVE" mark, with no
    /// format or sample data after them. The unbroken sample validates with it, but it holds no
    /// sound to play.
    /// </summary>
    public static readonly byte[] Wav = [.. "RIFF"u8, 36, 0, 0, 0, .. "WAVE"u8];

    /// <summary>
    /// The random name keeps tests that run at the same time out of each other's files.
    /// </summary>
    private readonly string _dir = Path.Combine(Path.GetTempPath(), "detective-validate-" + Guid.NewGuid().ToString("N"));

    public SampleContent()
    {
        // Must be set before the first WriteFile, which builds its paths on Root. The content sits
        // one level below the temporary directory, leaving room for a file that is outside the
        // content yet still cleaned up.
        Root = Path.Combine(_dir, "content");
        WriteFile("art/estate.png", Png);
        WriteFile("art/coin.png", Png);
        WriteFile("sound/theme.wav", Wav);
        // The estate's "Intro" step names the folder video/intro as its clip, and this picture is
        // its one frame.
        WriteFile("video/intro/0001.png", Png);
        // Exists so that "../outside.png" points to a real picture: the test of that path then
        // meets the rule about leaving the folder, not the one about missing files.
        File.WriteAllBytes(Path.Combine(_dir, "outside.png"), Png);
    }

    public string Root { get; }

    /// <summary>
    /// Parsed once per instance and then edited in place. The position of a story in "Stories"
    /// shows up in expected paths such as $.Stories[2].
    /// </summary>
    public JsonObject Catalog { get; } = Parse("""
        {
          "Stories": ["stories/estate.json", "stories/cellar.json"],
          "CurrencyManager": { "Currencies": [ { "Name": "Coins", "Sprite": "art/coin.png" } ] },
          "CurrentStoryName": "Estate"
        }
        """);

    /// <summary>
    /// Depends on the cellar story for the item "Key", its prompts "Hidden" and "Found", the inner
    /// story "Cellar" and the narration step "Found it". The validator has to resolve names across
    /// files for this to be sound.
    /// </summary>
    public JsonObject Estate { get; } = Parse("""
        {
          "Name": "Estate",
          "Image": "art/estate.png",
          "Music": "sound/theme.wav",
          "StartWithFirstStory": true,
          "MissionGoals": [ { "Name": "Find the key", "Sprite": "art/estate.png" } ],
          "AdditionalFeatures": { "UseExitButton": true, "ExitButtonStory": "Estate" },
          "AllCharacters": [
            {
              "Name": "Butler",
              "AKAs": ["the butler|Jeeves"],
              "Sprite": "art/estate.png",
              "CurrentPrompt": "Start",
              "PrimaryButtonAction": { "TypeToCreate": "BaseCharacterUIActionButton" },
              "Prompts": [
                {
                  "Name": "Start",
                  "ChatProgressionSteps": [
                    {
                      "Conditions": [ { "WordList": ["key|lock"], "OnlyWithPrompt": "Hidden", "LocationsAvailable": ["Cellar door"] } ],
                      "CharacterToAffect": "Key",
                      "TypeOfAffectedCharacter": "item",
                      "AddCharacterToAvailable": true,
                      "PromptToUnlock": "Found",
                      "MissionGoals": ["Find the key"],
                      "PlayStory": "Found it",
                      "SFX": "sound/theme.wav"
                    }
                  ],
                  "OfflineReplies": [ { "Match": "where.*key", "Answer": "In the cellar." } ]
                },
                {
                  "Name": "Always",
                  "PlayerChatProgressionSteps": [
                    { "CharacterToAffect": "Butler", "ShouldUnlockPrompt": false, "AllowUserToChangePrompt": "Start", "ChangePromptKeyword": "#prompt" }
                  ]
                }
              ]
            }
          ],
          "InitialAvailableCharacters": ["Butler"],
          "AllLocations": [ { "Name": "Cellar door", "AiCharacterType": "location", "InternalStory": "Cellar", "MapImage": "art/estate.png", "BelongsToStory": "Estate" } ],
          "InitialAvailableLocations": ["Cellar door"],
          "Story": [
            { "Name": "Intro", "Tittle": "Welcome", "VideoClip": "video/intro" },
            { "Name": "Intro end", "Type": "Break" }
          ],
          "TimerEndProgressionSteps": [
            { "CharacterToAffect": "Key", "TypeOfAffectedCharacter": "item", "PurchaseItem": true, "PurchaseCurrency": "Coins", "EndMissions": ["Find the key"] }
          ]
        }
        """);

    /// <summary>
    /// Refers back to the estate as its master and to the butler in a step. The closing Break is
    /// required: without it the sequence starting at "Found it" is reported as unclosed.
    /// </summary>
    public JsonObject Cellar { get; } = Parse("""
        {
          "Name": "Cellar",
          "MasterStory": "Estate",
          "AllItems": [
            { "Name": "Key", "AiCharacterType": "item", "CurrentPrompt": "Hidden", "Prompts": [ { "Name": "Hidden" }, { "Name": "Found" } ] }
          ],
          "Story": [
            { "Name": "Found it", "ProgressionSteps": [ { "CharacterToAffect": "Butler", "ChangeMuisc": "sound/theme.wav" } ] },
            { "Type": "Break" }
          ]
        }
        """);

    /// <summary>
    /// Looked up on each call, so it follows the current tree even after a test has replaced part
    /// of it.
    /// </summary>
    public JsonNode Butler => Estate["AllCharacters"]![0]!;

    /// <summary>The Butler's answer step that reveals the key.</summary>
    public JsonNode ButlerStep => Butler["Prompts"]![0]!["ChatProgressionSteps"]![0]!;

    public JsonNode Key => Cellar["AllItems"]![0]!;

    /// <summary>
    /// Can be called repeatedly; each call overwrites the three JSON files with the trees' present
    /// state.
    /// </summary>
    public ContentFolder Write()
    {
        WriteFile("catalog.json", Catalog);
        WriteFile("stories/estate.json", Estate);
        WriteFile("stories/cellar.json", Cellar);
        return new ContentFolder(Root);
    }

    public void WriteFile(string relativePath, JsonNode json) => WriteFile(relativePath, System.Text.Encoding.UTF8.GetBytes(json.ToJsonString(new() { WriteIndented = true })));

    public void WriteFile(string relativePath, byte[] bytes)
    {
        var path = Path.Combine(Root, relativePath);
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        File.WriteAllBytes(path, bytes);
    }

    /// <summary>
    /// Takes the media, the JSON and the picture outside the content folder together, since they
    /// share this directory.
    /// </summary>
    public void Dispose() => Directory.Delete(_dir, recursive: true);

    private static JsonObject Parse(string json) => JsonNode.Parse(json)!.AsObject();
}
