using Detective.Runtime;
using Detective.Ui;

namespace Detective.Tests.Reliability;

/// <summary>A component that only counts its updates, so a frame's cost is the loop's own.</summary>
internal sealed class CountingComponent : Component, IFrameUpdatable
{
    public int Updates { get; private set; }

    public void Update(float deltaSeconds) => Updates++;
}
