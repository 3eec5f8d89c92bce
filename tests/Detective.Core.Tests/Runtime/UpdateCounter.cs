using Detective.Runtime;
using Detective.Ui;

namespace Detective.Tests.Runtime;

/// <summary>A component that only counts its updates, allocating nothing.</summary>
internal sealed class UpdateCounter : Component, IFrameUpdatable
{
    public int Updates { get; private set; }

    public void Update(float deltaSeconds) => Updates++;
}
