namespace Detective.Ui;

/// <summary>What the main camera clears the frame with.</summary>
public enum CameraClear
{
    /// <summary>The backdrop scene (the 3D view, the effects) shows behind the UI.</summary>
    Scene,

    /// <summary>A plain background colour.</summary>
    SolidColor,
}
