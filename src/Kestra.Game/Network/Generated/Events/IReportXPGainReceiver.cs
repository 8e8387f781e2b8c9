using Kestra.Net;

namespace Kestra.Game;

/// <summary>Takes <see cref="IReportXPGain"/> events; <paramref name="cn"/> is the connection it arrived on.</summary>
public interface IReportXPGainReceiver
{
    void OnEvent(IReportXPGain evnt, NetConnection? cn);
}
