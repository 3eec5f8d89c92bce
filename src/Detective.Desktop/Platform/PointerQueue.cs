using Microsoft.Xna.Framework;
using Myra.Graphics2D.UI;

namespace Detective.Desktop.Platform;

/// <summary>
/// The mouse as Myra reads it once a frame, with every press and release the window received since: MonoGame
/// keeps only the buttons' state at the frame, so a click that goes down and up between two frames would be lost.
/// Each frame hands on at most one change of a button; the rest wait their turn, a frame each.
/// </summary>
public sealed class PointerQueue
{
    private readonly Queue<(int Button, bool Down, Point Position)> _changes = new();
    private readonly bool[] _down = new bool[3];
    private Point _position;
    private bool _movedForNext;

    /// <summary>The state Myra reads this frame.</summary>
    public MouseInfo Current { get; private set; }

    /// <summary>How many button changes still wait.</summary>
    public int Waiting => _changes.Count;

    /// <summary>A press or release as the window received it: 0 left, 1 middle, 2 right; other buttons are not Myra's.</summary>
    public void Add(int button, bool down, Point position)
    {
        if (button is >= 0 and < 3)
        {
            _changes.Enqueue((button, down, position));
        }
    }

    /// <summary>
    /// Moves on to the next frame. With nothing waiting, the frame is the live mouse. A release somewhere else than
    /// the pointer last was first moves there with the button still down, so a quick drag drags.
    /// </summary>
    public MouseInfo NextFrame(Point livePosition, bool liveLeft, bool liveMiddle, bool liveRight, float wheel)
    {
        if (_changes.Count == 0)
        {
            (_down[0], _down[1], _down[2]) = (liveLeft, liveMiddle, liveRight);
            _position = livePosition;
            _movedForNext = false;
        }
        else
        {
            var (button, down, position) = _changes.Peek();
            if (!down && _down[button] && position != _position && !_movedForNext)
            {
                _movedForNext = true;
            }
            else
            {
                _changes.Dequeue();
                _down[button] = down;
                _movedForNext = false;
            }

            _position = position;
        }

        Current = new MouseInfo
        {
            Position = _position,
            IsLeftButtonDown = _down[0],
            IsMiddleButtonDown = _down[1],
            IsRightButtonDown = _down[2],
            Wheel = wheel,
        };
        return Current;
    }

    /// <summary>Drops what waits: the window lost the mouse.</summary>
    public void Clear() => _changes.Clear();
}
