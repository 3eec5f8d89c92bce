using Detective.Scripting;

namespace Detective.Bench;

/// <summary>The benchmarks' script host: nothing is drawn, so there is nothing to shoot.</summary>
public sealed class NoScreenshots : IScriptHost
{
    public bool CanTakeScreenshots => false;

    public void Screenshot(string path) => throw new ScriptException("no screenshots in a benchmark");
}
