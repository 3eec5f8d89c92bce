using Detective.Ui;

namespace Detective.Presentation;

/// <summary>One full-screen effect: its root object, inactive while the effect is not playing, and its costly parts.</summary>
public sealed class ScreenEffectInfo(Node @object, Node[] tier2Objects)
{
    public Node Object { get; } = @object;

    /// <summary>The parts kept only on the high tier.</summary>
    public Node[] Tier2Objects { get; } = tier2Objects;

    public void DisableTier2()
    {
        foreach (var part in Tier2Objects)
        {
            part.SetActive(false);
        }
    }

    public void DestroyAll() => Object.Destroy();
}
