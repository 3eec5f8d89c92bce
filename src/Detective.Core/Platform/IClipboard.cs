namespace Detective.Runtime;

public interface IClipboard
{
    string GetText();

    void SetText(string text);
}
