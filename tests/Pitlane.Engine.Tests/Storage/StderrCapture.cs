using System.Text;

namespace Pitlane.Engine.Tests;

/// <summary>
/// Collects what is written to stderr (where the log goes) while it lives. Classes that use it
/// share the "stderr" collection so that no two redirect it at once.
/// </summary>
public sealed class StderrCapture : IDisposable
{
    private readonly TextWriter _previous;
    private readonly StringWriter _captured = new(new StringBuilder());

    public StderrCapture()
    {
        _previous = Console.Error;
        Console.SetError(TextWriter.Synchronized(_captured));
    }

    public string Text => _captured.ToString();

    public void Dispose() => Console.SetError(_previous);
}

[CollectionDefinition("stderr", DisableParallelization = false)]
public sealed class StderrCollection
{
}
