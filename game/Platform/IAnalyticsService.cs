namespace DQ.MZ.Platform;

/// <summary>Where usage events go. Nothing is recorded while it is disabled.</summary>
public interface IAnalyticsService
{
    /// <summary>Off in every process until the player's stored agreement has been read.</summary>
    bool IsEnabled { get; set; }

    /// <summary>Records one named event with whole-number or text values; fire and forget.</summary>
    void Send(string eventName, IReadOnlyDictionary<string, object> parameters);
}
