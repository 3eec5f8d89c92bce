using System.Text;

namespace Detective.Ai;

/// <summary>
/// Gathers the pieces of a streamed answer as the network reads them and shows the text so far on the
/// game thread; pieces that come faster than the game's frames are shown together.
/// </summary>
internal sealed class AnswerPieces(SynchronizationContext? gameThread, Action<string> show, Func<string, string> prepare)
{
    private readonly Lock _gate = new();
    private readonly StringBuilder _text = new();
    private bool _posted;

    /// <summary>Whether any piece has arrived, so a failed attempt knows it has something to take back.</summary>
    public bool Any { get; private set; }

    public void Add(string piece)
    {
        lock (_gate)
        {
            _text.Append(piece);
            Any = true;
            if (_posted)
            {
                return;
            }

            _posted = true;
        }

        if (gameThread is null)
        {
            Show(null);
        }
        else
        {
            gameThread.Post(Show, null);
        }
    }

    private void Show(object? state)
    {
        string text;
        lock (_gate)
        {
            text = _text.ToString();
            _posted = false;
        }

        show(prepare(text));
    }
}
