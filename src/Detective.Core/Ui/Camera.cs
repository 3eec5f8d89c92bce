namespace Detective.Ui;

/// <summary>The camera settings every host reads when it draws.</summary>
public sealed class Camera : ICamera
{
    public Rgba BackgroundColor { get; set; } = new(0.08f, 0.09f, 0.12f);

    public CameraClear ClearFlags { get; set; } = CameraClear.SolidColor;
}
