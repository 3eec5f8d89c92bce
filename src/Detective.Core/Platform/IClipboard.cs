/*
 * Exchanges text with a clipboard; MemoryClipboard implements it within the process.
 */
namespace Detective.Platform;

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
