using Microsoft.Xna.Framework;

namespace Detective.Desktop.Views;

/// <summary>How far a notification's animation has brought it in: an offset from its resting place, a scale and an opacity.</summary>
public readonly record struct NotificationPose(Vector2 Offset, float Scale, float Opacity);
