namespace Ridgehaul.Platform;

public interface IAnalyticsService
{
    void CustomEvent(string name, IReadOnlyDictionary<string, object> parameters);

    /// <summary>Writes out anything still buffered.</summary>
    void Flush();
}
