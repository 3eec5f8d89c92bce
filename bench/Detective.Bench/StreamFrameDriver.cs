using System.Globalization;
using Detective.Screens;
using Detective.Storage;

namespace Detective.Bench;

/// <summary>
/// Frames of the chat screen (Agatha's 500 bubbles open, HUD) while a streamed answer arrives, one piece each frame,
/// and frames between pieces; the bytes each frame allocates on the game thread, beside the answer so far's own
/// size. Target: frames between pieces allocate nothing, and a frame with a piece nothing but copies of the text.
/// </summary>
public static class StreamFrameDriver
{
    private const int Pieces = 150;
    private const string Piece = "the lamp was "; // 13 characters: an answer of about 2,000 when whole

    public static int Run()
    {
        var transport = new TrickleTransport();
        using var game = new HeadlessGame(RepoFolder.Content, new MemoryKeyValueStore(), transport: transport);
        game.Play("press Next", "press Next", "wait 3");
        FrameBenchmarks.FillLog(game.Game.ChatManager.AllCharactersDictionary["Agatha"]);
        game.Play("open messages", "select Agatha");

        // The first answer warms every path a frame takes; the second is measured.
        Stream(game, transport);
        var (withPiece, between, text) = Stream(game, transport);
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture,
            $"| frame with a new piece | {withPiece:F0} B | answer so far {text:F0} B | {withPiece / text:F2} copies of the text |"));
        Console.WriteLine(string.Create(CultureInfo.InvariantCulture, $"| frame between pieces | {between:F0} B | | |"));
        return 0;
    }

    private static (double WithPiece, double Between, double Text) Stream(HeadlessGame game, TrickleTransport transport)
    {
        var chat = (UIChatManager)game.Game.ChatManager.UiChatManager!;
        chat.ChatInputField.SetText("Tell me about the lamp.");
        chat.ChatInputField.Submit();
        var sent = transport.OnText;
        for (var i = 0; i < 600 && ReferenceEquals(transport.OnText, sent); i++)
        {
            game.App.Tick(1f / 60f);
        }

        var onText = transport.OnText ?? throw new InvalidOperationException("the message was never sent");
        long withPiece = 0, between = 0, text = 0;
        for (var i = 0; i < Pieces; i++)
        {
            onText(Piece);
            var before = GC.GetAllocatedBytesForCurrentThread();
            game.App.Tick(1f / 60f);
            var middle = GC.GetAllocatedBytesForCurrentThread();
            game.App.Tick(1f / 60f);
            withPiece += middle - before;
            between += GC.GetAllocatedBytesForCurrentThread() - middle;

            // A string of the answer so far: a header of 22 bytes and two bytes a character.
            text += 22 + (2 * Piece.Length * (i + 1));
        }

        transport.Finish(CannedReply.Chat(Pieces * Piece.Length));
        for (var i = 0; i < 600 && chat.isSendingMessage; i++)
        {
            game.App.Tick(1f / 60f);
        }

        return ((double)withPiece / Pieces, (double)between / Pieces, (double)text / Pieces);
    }
}
