namespace Detective.Screens;

/// <summary>What the game itself, not the story, tells the player about the completion service.</summary>
public static class ServiceNotice
{
    public const string KeyRefusedTitle = "Key refused";

    public const string KeyRefusedText =
        "The service refused the API key, so no answer came and the message cost nothing. Check the key in Settings or DETECTIVE_API_KEY.";

    /// <summary>Opens the notice that the service refused the key; its OK closes it.</summary>
    public static void KeyRefused() =>
        ActionPopups.Coordinator.OpenGenericPopUpSimple("Game", KeyRefusedTitle, "Service", KeyRefusedText, null, "Ok", null, 0);
}
