namespace Detective.Story;

/// <summary>An entity's marker on a screen that can show the next-target ring.</summary>
public interface ITargetMarker
{
    void SetTargetRing(bool on);
}
