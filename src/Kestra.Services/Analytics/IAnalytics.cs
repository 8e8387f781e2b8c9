namespace Kestra.Services;

/// <summary>The analytics SDK: named events with one text parameter each.</summary>
public interface IAnalytics
{
    void LogEvent(string name, string parameter, string value);
}
