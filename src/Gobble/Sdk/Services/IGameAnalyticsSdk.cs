namespace Gobble;

/// <summary>The game analytics service: it only receives its initialization.</summary>
public interface IGameAnalyticsSdk
{
    void Initialize();
}
