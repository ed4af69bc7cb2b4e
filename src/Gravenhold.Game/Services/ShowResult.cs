namespace Gravenhold.Game.Services;

/// <summary>How a rewarded video ended. Only <see cref="Finished"/> earns the reward.</summary>
public enum ShowResult
{
    Failed = 0,
    Skipped = 1,
    Finished = 2,
}
