namespace Detective.Desktop.Platform;

/// <summary>The window's size at start: the portrait default, made smaller, in the same shape, where the screen is smaller.</summary>
public static class StartingWindowSize
{
    public const int DefaultWidth = 540;
    public const int DefaultHeight = 960;

    /// <summary>Left above and below for the window's title bar and frame, which the usable area of a screen does not count.</summary>
    public const int FrameAllowance = 48;

    /// <summary>Below this the canvas's text can no longer be read; a screen this small gets this size anyway.</summary>
    public const int MinimumHeight = 480;

    /// <summary>The largest window up to the default that fits a screen area of <paramref name="usableWidth"/> × <paramref name="usableHeight"/>.</summary>
    public static (int Width, int Height) Fit(int usableWidth, int usableHeight)
    {
        if (usableWidth <= 0 || usableHeight <= 0)
        {
            return (DefaultWidth, DefaultHeight);
        }

        var scale = Math.Min(1.0, Math.Min((double)(usableHeight - FrameAllowance) / DefaultHeight, (double)usableWidth / DefaultWidth));
        var height = Math.Max(MinimumHeight, (int)Math.Floor(DefaultHeight * scale));
        return ((int)Math.Round(height * DefaultWidth / (double)DefaultHeight, MidpointRounding.AwayFromZero), height);
    }

    /// <summary>The size for the screen that SDL placed <paramref name="window"/> on; the default when SDL cannot tell.</summary>
    public static (int Width, int Height) ForScreenOf(IntPtr window)
    {
        try
        {
            var display = SdlNative.GetWindowDisplayIndex(window);
            return display >= 0 && SdlNative.GetDisplayUsableBounds(display, out var bounds) == 0
                ? Fit(bounds.W, bounds.H)
                : (DefaultWidth, DefaultHeight);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            return (DefaultWidth, DefaultHeight);
        }
    }
}
