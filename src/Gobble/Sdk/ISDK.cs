namespace Gobble;

/// <summary>One outside service the start-up queue runs: it starts and calls back exactly once when the attempt is over.</summary>
public interface ISDK
{
    void Initialize(Action? endCallback);
}
