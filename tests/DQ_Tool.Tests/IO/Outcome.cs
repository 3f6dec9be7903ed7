namespace DQ_Tool.Tests.IO;

/// <summary>Records which of a pair of callbacks ran, and how often.</summary>
internal sealed class Outcome
{
    public int Successes { get; private set; }
    public int Failures { get; private set; }

    public Action OnSuccess => () => Successes++;
    public Action OnFailure => () => Failures++;

    public bool OnlySucceeded => Successes == 1 && Failures == 0;
    public bool OnlyFailed => Successes == 0 && Failures == 1;
}
