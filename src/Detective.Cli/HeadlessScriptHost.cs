using Detective.Scripting;

namespace Detective.Cli;

/// <summary>The runner's host: there is no window, so nothing can be drawn.</summary>
public sealed class HeadlessScriptHost : IScriptHost
{
    public bool CanTakeScreenshots => false;

    public void Screenshot(string path) => throw new ScriptException("screenshot works only in the window");
}
