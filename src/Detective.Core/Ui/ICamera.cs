namespace Detective.Ui;

/// <summary>The main camera's clearing; the front end clears each frame as it says.</summary>
public interface ICamera
{
    Rgba BackgroundColor { get; set; }

    CameraClear ClearFlags { get; set; }
}
