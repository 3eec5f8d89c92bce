namespace Detective.Runtime;

/// <summary>A component that wants a call once per frame while its node is active.</summary>
public interface IFrameUpdatable
{
    void Update(float deltaSeconds);
}
