/*
 * Holds a story's optional settings as plain fields, whose initializers give the values that stay
 * when the JSON leaves a member out.
 */
using Detective.Ui;

namespace Detective.Story;

/// <summary>A story's optional features.</summary>
public sealed class StoryAdditionalFeatures
{
    public AvatarFeatureInfo AvatarFeatureInfo = new();
    public bool UseEvidence;
    public ScreenEffects ScreenEffects = ScreenEffects.None;
    public bool UseExitButton;
    public string ExitButtonStory = "";
    public string ExitButtonName = "";
    public bool ChangeChatColors;
    public Rgba ChatColor = Rgba.White;
}
