namespace Gobble.Engine.Loop;

/// <summary>A headless run logged error lines that its test did not declare with <see cref="HeadlessHost.ExpectError"/>.</summary>
public sealed class UnexpectedErrorException : Exception
{
    public UnexpectedErrorException(IReadOnlyList<string> errors)
        : base($"{errors.Count} unexpected error line(s) logged:\n" + string.Join("\n---\n", errors)) => this.errors = errors;

    public IReadOnlyList<string> errors { get; }
}
